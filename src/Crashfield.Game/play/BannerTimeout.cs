using Crashfield.Engine.Objects;

namespace Crashfield.Game.Play;

/// <summary>Hides its object a few seconds after it was shown (the "opponents are coming" banner).</summary>
public class BannerTimeout : Behaviour
{
    public float seconds = 3f;

    public void Hide() => GameObject.SetActive(false);

    protected override void OnEnable() => Invoke(nameof(Hide), seconds);

    protected override void OnDisable() => CancelInvoke(nameof(Hide));
}
