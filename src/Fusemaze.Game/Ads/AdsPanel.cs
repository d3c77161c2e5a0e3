using System.Globalization;
using Fusemaze.Engine.Core;
using Fusemaze.Engine.UI;

namespace Fusemaze.Game.Ads;

/// <summary>The short countdown the game scene shows before an interstitial; it switches itself off at 0.</summary>
public sealed class AdsPanel : Component
{
    public Text? txtTime;
    public float timer = 5f;

    // The whole second last written, so the label is rewritten only when it changes.
    int shown = int.MinValue;

    protected override void OnEnable()
    {
        timer = 2f;
        shown = int.MinValue;
    }

    protected override void Start() => Write();

    protected override void Update()
    {
        if (timer > 0)
        {
            timer -= Time.deltaTime;
            Write();
        }
        else
        {
            timer = 0;
            gameObject.SetActive(false);
        }
    }

    void Write()
    {
        // The fraction is cut off: the panel reads 1 and then 0.
        int seconds = (int)timer;
        if (seconds == shown || txtTime == null) return;
        shown = seconds;
        txtTime.text = "Sponsored ad skip in " + seconds.ToString(CultureInfo.InvariantCulture) + " sec";
    }
}
