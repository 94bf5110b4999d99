using System.Collections;
using Crashfield.Engine.Objects;
using Crashfield.Engine.Physics;
using Crashfield.Engine.Rendering;
using Crashfield.Engine.Timing;
using Crashfield.Game.Core;
using Crashfield.Vehicles;

namespace Crashfield.Game.Menus;

/// <summary>
/// On the showcase truck: it drives itself through the menu scene until its first collision, then stops driving, and
/// three seconds later the camera changes target and the menu's entrance plays. Arriving after a "next" skips the intro.
/// </summary>
public class MainMenu3D : Behaviour
{
    public const float EngineIdlePitch = 0.35f;

    /// <summary>The intro's second car; hidden when the intro is skipped.</summary>
    public GameObject? AnotherCar;

    /// <summary>The object tagged "Menu", found at start; the entrance animation sits in its children.</summary>
    public GameObject? Menu;

    /// <summary>True once the first collision has been handled.</summary>
    public bool isCollison;

    private WaitUntil? _crashed;
    private WaitForSeconds? _afterCrashDelay;
    private Coroutine? _afterCrash;
    private bool _afterCrashDone;

    public override void OnCollisionEnter(Collision collision)
    {
        if (isCollison)
        {
            return;
        }

        isCollison = true;
        StopDriving();
    }

    protected override void OnEnable()
    {
        // The three-second routine is made while the scene is built and waits for the crash, so the crash
        // itself (mid-menu, with the player watching) allocates nothing.
        if (!_afterCrashDone && _afterCrash is not { IsFinished: false })
        {
            _crashed ??= new WaitUntil(() => isCollison);
            _afterCrashDelay ??= new WaitForSeconds(3f);
            _afterCrash = StartCoroutine(AfterCrash());
        }
    }

    protected override void Start()
    {
        Menu = GameObject.FindWithTag("Menu");
        if (!Constant.Isnext)
        {
            return;
        }

        StopDriving();
        SwitchCamera();
        AnotherCar?.SetActive(false);
        PlayEntrance();
    }

    private IEnumerator AfterCrash()
    {
        yield return _crashed;
        yield return _afterCrashDelay;
        _afterCrashDone = true;
        SwitchCamera();
        PlayEntrance();
    }

    private void StopDriving()
    {
        if (GetComponent<AiTruckDriver>() is { } driver)
        {
            driver.Enabled = false;
        }

        if (GetComponent<TruckController>() is { } truck)
        {
            truck.MinEngineSoundPitch = EngineIdlePitch;
        }
    }

    private static void SwitchCamera() => Camera.Main?.GetComponent<SmoothFollowMainMenu>()?.switchTarget();

    private void PlayEntrance()
    {
        if (Menu?.GetComponentInChildren<MenuEntrance>(includeInactive: true) is { } entrance)
        {
            entrance.Enabled = true;
        }
    }
}
