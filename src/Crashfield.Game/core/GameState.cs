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

        // A first launch is a store without the level. A level of the wrong type is not one: the store
        // logs it, and seeding only ever fills keys that are missing, so nothing the player has is lost.
        if (!Prefs.HasKey(Constant.level))
        {
            // A new player starts at level 1 with one hundred thousand coins and full energy.
            foreach (var (key, value) in new[] { (Constant.level, 1), (Constant.PlayerLevel, 1), (Constant.PlayerCoins, 100000), (Constant.PlayerEnergy, Constant.MaxEnergy) })
            {
                if (!Prefs.HasKey(key))
                {
                    Prefs.SetInt(key, value);
                }
            }

            foreach (var (key, value) in new[] { (Constant.MaxXP, 100f), (Constant.XP, 0f) })
            {
                if (!Prefs.HasKey(key))
                {
                    Prefs.SetFloat(key, value);
                }
            }
        }

        Constant.currentLevel = Math.Max(1, Prefs.GetInt(Constant.level, 1));
        Constant.NumberOfLeveUnlock = Constant.currentLevel % 10;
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
