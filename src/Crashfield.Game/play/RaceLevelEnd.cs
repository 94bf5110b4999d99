using System.Numerics;
using Crashfield.Engine.Objects;
using Crashfield.Engine.Physics;
using Crashfield.Engine.UI;
using Crashfield.Game.Content;
using Crashfield.Game.Core;
using Crashfield.Game.Opponents;
using Crashfield.Vehicles;

namespace Crashfield.Game.Play;

/// <summary>
/// The finish-line trigger of a race level: the player arriving first wins, arriving after any
/// opponent loses; an opponent that arrives stops there.
/// <para>When the level lays out its course (the "Waypoints" chain, whose last marker lies at the finish),
/// a truck's arrival counts only once it has been round the course: the player must have passed every
/// marker in order (tracked here), an opponent must be on the last leg of its <see cref="WaypointRider"/>.
/// Otherwise a lap that starts just past the line would be decided by backing over it, and a chaser
/// straying across the line would stop there.</para>
/// </summary>
public class RaceLevelEnd : Behaviour
{
    /// <summary>Opponents that have crossed the finish so far.</summary>
    public int PlayerNum;

    public GamePlayHud? Menu;

    /// <summary>A marker the player can see over the next course marker (moved here; hidden once the race is decided).</summary>
    public Transform? Beacon;

    /// <summary>The HUD's race panel, on a level with a course.</summary>
    public Text? Progress;

    private Transform? _course;

    /// <summary>Index of the course marker the player is heading for (the last one is the finish).</summary>
    public int PlayerCheckpoint { get; private set; }

    /// <summary>Markers of the course; 0 on a level without one.</summary>
    public int Checkpoints => _course.IsAlive() ? _course.ChildCount : 0;

    /// <summary>Where the player heads next: the next course marker; null without a course.</summary>
    public Vector3? PlayerGoal => Checkpoints > 0 ? _course!.GetChild(Math.Min(PlayerCheckpoint, Checkpoints - 1)).Position : null;

    /// <summary>True when the player's arrival would decide the race (round the course, or no course to go round).</summary>
    public bool PlayerMayFinish => Checkpoints == 0 || PlayerCheckpoint >= Checkpoints - 1;

    protected override void Start()
    {
        Menu = FindObjectOfType<GamePlayHud>();
        _course = GameObject.Find(WaypointRider.PathName)?.Transform;
        if (Checkpoints > 0 && Menu.IsAlive() && Menu.GetComponent<Canvas>() is { } canvas)
        {
            Progress = GameplayHudBuilder.RacePanel(canvas);
        }

        ShowProgress();
    }

    /// <summary>The player's progress round the course: one distance check a step.</summary>
    protected override void FixedUpdate()
    {
        int markers = Checkpoints;
        var registry = GameobjectsContainers.Instance;
        var player = registry?.playerObject;
        if (registry is not null && (registry.isLevelWinCalledFlag || registry.isLevelFailedCalledFlag) && Beacon.IsAlive() && Beacon.GameObject.ActiveSelf)
        {
            Beacon.GameObject.SetActive(false);
        }

        if (markers == 0 || PlayerCheckpoint >= markers - 1 || !player.IsAlive() || player.IsTemplate)
        {
            return;
        }

        if (WaypointRider.Reached(player.Transform.Position, _course!.GetChild(PlayerCheckpoint).Position))
        {
            PlayerCheckpoint++;
            ShowProgress();
        }
    }

    /// <summary>Moves the beacon to the player's next marker and says on the race panel how far round the player is.</summary>
    private void ShowProgress()
    {
        if (Progress.IsAlive())
        {
            Progress.Value = PlayerNum > 0 ? "A RACER IS HOME FIRST"
                : PlayerMayFinish ? "TO THE FINISH"
                : $"MARKER {PlayerCheckpoint + 1} / {Checkpoints - 1}";
        }

        if (Beacon.IsAlive())
        {
            Beacon.GameObject.SetActive(PlayerGoal is not null);
            if (PlayerGoal is Vector3 goal)
            {
                Beacon.Position = goal;
            }
        }
    }

    public override void OnTriggerEnter(Collider other)
    {
        var truck = TruckOf(other);
        if (truck is null)
        {
            return;
        }

        if (truck.CompareTag(Constant.Playertag) && Menu.IsAlive() && PlayerMayFinish)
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

        // A truck touches with several colliders, and a stopped one may be nudged over the line again: each
        // opponent counts once, while it still drives.
        if (truck.CompareTag(Constant.Enemytag) && truck.GetComponent<TruckController>() is not { Enabled: false } &&
            (Checkpoints == 0 || truck.GetComponent<WaypointRider>() is { OnLastLeg: true }))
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
            ShowProgress();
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
