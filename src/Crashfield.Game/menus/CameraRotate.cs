using System.Numerics;
using Crashfield.Engine.Input;
using Crashfield.Engine.Objects;
using Crashfield.Engine.Timing;

namespace Crashfield.Game.Menus;

/// <summary>
/// The truck turntable: the pivot spins slowly by itself, the player turns it by dragging (5 pixels per degree, times
/// the mouse sensitivity setting), and the truck model follows the pivot smoothly.
/// </summary>
public class CameraRotate : Behaviour
{
    public const float PixelsPerDegree = 5f;

    /// <summary>The truck model on the turntable.</summary>
    public Transform? MonsterObj;

    /// <summary>The turntable's pivot; the drag and the automatic spin turn it and the truck follows.</summary>
    public Transform? targetcamera;

    /// <summary>Automatic spin, degrees per second.</summary>
    public float speed = 12f;

    public Vector3 prevPos;

    protected override void Update()
    {
        if (MonsterObj is null || targetcamera is null)
        {
            return;
        }

        MonsterObj.Rotation = Quaternion.Slerp(MonsterObj.Rotation, targetcamera.Rotation, Math.Clamp(Time.DeltaTime * 10f, 0f, 1f));
        var pointer = new Vector3(Input.PointerPosition, 0f);
        if (Input.GetPointerButtonDown(PointerButton.Left))
        {
            prevPos = pointer;
        }
        else if (Input.GetPointerButton(PointerButton.Left))
        {
            var degrees = (pointer.X - prevPos.X) / PixelsPerDegree * GameSettings.MouseSensitivity;
            targetcamera.Rotate(new Vector3(0f, degrees, 0f));
            prevPos = pointer;
        }
        else
        {
            targetcamera.Rotate(new Vector3(0f, speed * Time.DeltaTime, 0f));
        }
    }
}
