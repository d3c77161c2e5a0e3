using System.Collections;
using Fusemaze.Engine.Animation;
using Fusemaze.Engine.Core;

namespace Fusemaze.Game.Frontend;

/// <summary>
/// The full-screen fade of the menu and the shops: its animation fades the screen in each time the overlay
/// is shown, and the trigger "Start" fades it out before the scene is left.
/// </summary>
public sealed class TransitionScene : Component
{
    public const string FadeOutTrigger = "Start";

    public Animator? animator;
    public static TransitionScene? instance;

    [ResetOnAppStart]
    internal static void ResetClassValues() => instance = null;

    protected override void Start() => animator = GetComponent<Animator>();

    public void PlayFaceOut() => StartRoutine(FadeOut());

    public IEnumerator FadeOut()
    {
        animator ??= GetComponent<Animator>();
        animator?.SetTrigger(FadeOutTrigger);
        yield return new WaitForSeconds(1f);
        Log.Info("fakeOUt");
    }
}
