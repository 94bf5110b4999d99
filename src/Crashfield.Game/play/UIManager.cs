using Crashfield.Engine.Objects;

namespace Crashfield.Game.Play;

/// <summary>Hides one panel when the scene loads; buttons show and hide it.</summary>
public class UIManager : Behaviour
{
    public GameObject? panelMenu;

    public void ShowMenu() => panelMenu?.SetActive(true);

    public void HideMenu() => panelMenu?.SetActive(false);

    protected override void Awake() => HideMenu();
}
