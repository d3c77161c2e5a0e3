using System.Collections;
using Fusemaze.Engine.Core;
using Fusemaze.Engine.Preferences;
using Fusemaze.Engine.Tweening;
using Fusemaze.Engine.UI;

namespace Fusemaze.Game.Frontend;

/// <summary>
/// The first scene of every run: after a short wait it loads the game scene while the player has never
/// started one on level 1, and the menu afterwards. While the game scene loads, the label gains its dots
/// one by one and the shaken element wobbles.
/// </summary>
public sealed class Loading : Component
{
    public const string KEY_FIRST_TIME = "isFirstTime";

    public GameObject? target;
    public Text? textLoading;
    public float duration = 0.5f;
    public int waitingTime = 2;
    public string txt = "Loading";
    public string textTarget = "Loading...";
    /// <summary>The rating prompt of this scene: while it is on screen the scene waits for the player's answer.</summary>
    public Rating.RateGame? rateGame;

    protected override void Start()
    {
        if (!Prefs.HasKey(KEY_FIRST_TIME)) Prefs.SetInt(KEY_FIRST_TIME, 1);
        StartRoutine(LoadingScene());
    }

    public IEnumerator LoadingScene()
    {
        yield return new WaitForSeconds(waitingTime);
        while (rateGame != null && rateGame.gameObject.activeInHierarchy) yield return null;
        if (Prefs.GetInt(KEY_FIRST_TIME) == 1)
        {
            var load = world.Scenes.LoadInBackground("Level");
            if (!load.isDone) AnimateObject();
        }
        else
        {
            world.Scenes.LoadInBackground("Menu");
        }
    }

    public void AnimateObject()
    {
        Log.Info("Animate");
        if (target != null)
        {
            var shake = Tween.ShakeScale(target.transform, duration * 5, 1f, 10, 90f, true);
            Tween.Sequence(world).Append(shake).SetLoops(-1);
        }
        Tween.Text(world, txt, textTarget, duration, value =>
        {
            txt = value;
            if (textLoading != null) textLoading.text = txt;
        }).SetLoops(-1).SetLink(gameObject);
    }
}
