using Crashfield.Engine.Objects;
using Crashfield.Engine.Physics;
using Crashfield.Game.Core;
using Crashfield.Vehicles;

namespace Crashfield.Game.Play;

/// <summary>
/// The finish-line trigger of a race level: the player arriving first wins, arriving after any
/// opponent loses; an opponent that arrives stops there.
/// </summary>
public class RaceLevelEnd : Behaviour
{
    /// <summary>Opponents that have crossed the finish so far.</summary>
    public int PlayerNum;

    public GamePlayHud? Menu;

    protected override void Start() => Menu = FindObjectOfType<GamePlayHud>();

    public override void OnTriggerEnter(Collider other)
    {
        var truck = TruckOf(other);
        if (truck is null)
        {
            return;
        }

        if (truck.CompareTag(Constant.Playertag) && Menu.IsAlive())
        {
            if (PlayerNum != 0)
            {
                Menu.ShowFailedDialog();
            }
            else
            {
                Menu.ShowLevelCompleteDialog();
            }
        }

        if (truck.CompareTag(Constant.Enemytag))
        {
            if (truck.GetComponent<AiTruckDriver>() is { } driver)
            {
                driver.Enabled = false;
            }

            if (truck.GetComponent<TruckController>() is { } controller)
            {
                controller.Enabled = false;
            }

            PlayerNum++;
        }
    }

    /// <summary>
    /// The truck a collider belongs to: the object carrying its rigid body (our trucks hold their colliders on
    /// the body object itself), else the collider's parent. Colliders of neither kind are ignored.
    /// </summary>
    private static GameObject? TruckOf(Collider other)
    {
        if (other.AttachedRigidbody is { } body && body.IsAlive())
        {
            return body.GameObject;
        }

        return other.Transform.Parent?.GameObject;
    }
}
