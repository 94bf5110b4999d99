using System.Collections;
using Crashfield.Engine.Objects;
using Crashfield.Engine.Scenes;
using Crashfield.Engine.Timing;

namespace Crashfield.Game.Core;

/// <summary>
/// The boot scene's one component: seeds the store on the very first launch, then opens the main
/// menu a tenth of a second later. It survives every load, so it boots only once per launch.
/// </summary>
public class GameState : Behaviour
{
    /// <summary>Wipes the whole store at every launch (a developer switch).</summary>
    public bool Cleardata;

    protected override void Awake()
    {
        if (Cleardata)
        {
            Prefs.DeleteAll();
        }

        Constant.currentLevel = Prefs.GetInt(Constant.level, 0);
        if (Constant.currentLevel == 0)
        {
            Prefs.SetInt(Constant.level, 1);
            Prefs.SetFloat(Constant.MaxXP, 100f);
            Prefs.SetInt(Constant.PlayerLevel, 1);
            Prefs.SetFloat(Constant.XP, 0f);
            Constant.currentLevel = Prefs.GetInt(Constant.level, 0);

            // A new player starts with one hundred thousand coins.
            Prefs.SetInt(Constant.PlayerCoins, 100000);
            Prefs.SetInt(Constant.PlayerEnergy, Constant.MaxEnergy);
        }

        Constant.NumberOfLeveUnlock = Prefs.GetInt(Constant.level, 0) % 10;
    }

    protected override void Start()
    {
        StartCoroutine(LoadMenuScene());
        DontDestroyOnLoad(GameObject);
    }

    private static IEnumerator LoadMenuScene()
    {
        yield return new WaitForSeconds(0.1f);
        SceneManager.LoadScene("MainMenu");
    }
}
