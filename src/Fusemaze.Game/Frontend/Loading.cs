using System.Collections;
using Fusemaze.Engine.Core;
using Fusemaze.Engine.Preferences;
using Fusemaze.Engine.Tweening;
using Fusemaze.Engine.UI;

namespace Fusemaze.Game.Frontend;

/// <summary>
/// The first scene of every run: after a short wait it loads the game scene while the player has never
/// started one on level 1, and the menu afterwards. On the way to the game scene the label gains its dots
/// one by one and the shaken element wobbles, from the first frame of the wait until the scene is replaced.
/// </summary>
public sealed class Loading : Component
{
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
        if (!Prefs.HasKey(PrefKeys.FirstTime)) Prefs.SetInt(PrefKeys.FirstTime, 1);
        // The sound device is open before the first frame (the setup opens it before building this scene), so the
        // tune starts with the picture; the menu carries it on.
        AudioManager.Of(world)?.Play(SoundNames.MenuMusic);
        StartRoutine(LoadingScene());
    }

    public IEnumerator LoadingScene()
    {
        // The wait is what the player sees of this scene, so the animation runs through it: started only
        // once the load was asked for, it would show for the single frame the load takes.
        bool animating = Prefs.GetInt(PrefKeys.FirstTime) == 1;
        if (animating) AnimateObject();
        yield return new WaitForSeconds(waitingTime);
        while (rateGame != null && rateGame.gameObject.activeInHierarchy) yield return null;
        if (Prefs.GetInt(PrefKeys.FirstTime) == 1)
        {
            var load = world.Scenes.LoadInBackground(SceneNames.Level);
            if (!load.isDone && !animating) AnimateObject();
        }
        else
        {
            world.Scenes.LoadInBackground(SceneNames.Menu);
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
