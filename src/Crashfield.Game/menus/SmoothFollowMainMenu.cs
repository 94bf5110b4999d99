/*
 * Moves a camera in two steps each frame. Update runs a timer and steps targetIndex round the
 * target array; LateUpdate then reads that index, eases heading and height towards the followed
 * target, and places the camera behind it. Only heading and height are damped, so the horizontal
 * distance stays fixed.
 */
using System.Numerics;
using Crashfield.Engine.Maths;
using Crashfield.Engine.Objects;
using Crashfield.Engine.Timing;

namespace Crashfield.Game.Menus;

/// <summary>On the menu's main camera: a damped chase camera that moves on to the next of its targets every few seconds.</summary>
public class SmoothFollowMainMenu : Behaviour
{
    public Transform?[] target = Array.Empty<Transform?>();

    /// <summary>The target that <see cref="switchTarget"/> puts into slot 0.</summary>
    public Transform? extraTarget;

    public float distance = 20f;

    public float height = 12f;

    public float heightDamping = 2f;

    public float rotationDamping = 3f;

    public float targetSwitchTime = 5f;

    public float switchTime;

    public int targetIndex;

    public float localHeight;

    public int lerpSpeed = 8;

    public int minFactor = 10;

    public float Speed = 5f;

    public void switchTarget()
    {
        if (target.Length > 0)
        {
            target[0] = extraTarget;
        }
    }

    protected override void Start() => localHeight = height;

    protected override void Update()
    {
        switchTime += Time.DeltaTime;
        // The length test also keeps the modulo below from dividing by zero.
        if (switchTime >= targetSwitchTime && target.Length > 0)
        {
            switchTime = 0f;
            targetIndex = (targetIndex + 1) % target.Length;
        }
    }

    protected override void LateUpdate()
    {
        // With an empty array or an empty slot the camera stays put until a later switch reaches a
        // filled slot.
        if (targetIndex >= target.Length || target[targetIndex] is not { } followed || followed == null)
        {
            return;
        }

        var dt = Time.DeltaTime;
        var wantedHeading = followed.EulerAngles.Y;
        var wantedHeight = followed.Position.Y + height;
        // Eased along the signed difference: from 350 to 10 degrees with a factor of 0.06 gives
        // 350 + 20 * 0.06 = 351.2.
        var heading = LerpAngle(Transform.EulerAngles.Y, wantedHeading, rotationDamping * dt);
        var currentHeight = Mathx.Lerp(Transform.Position.Y, wantedHeight, heightDamping * dt);

        var turn = Mathx.Euler(0f, heading, 0f);
        var position = followed.Position - (Vector3.Transform(Mathx.Forward, turn) * distance);
        // The height comes from the damped value, not from the offset behind the target.
        Transform.Position = new Vector3(position.X, currentHeight, position.Z);
        Transform.LookAt(followed);
    }

    private static float LerpAngle(float from, float to, float t) => from + (Mathx.DeltaAngle(from, to) * Mathx.Clamp01(t));
}
