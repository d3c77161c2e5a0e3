using System.Globalization;
using Fusemaze.Engine.Core;
using Fusemaze.Engine.Physics;
using Fusemaze.Engine.Preferences;

using Fusemaze.Game.Level;

namespace Fusemaze.Game.Tutorial;

public enum TypeTrigger { Move = 0, Setbomb = 1 }

/// <summary>
/// A hint volume: while the player stands in it, the move (drag) hand or the set-bomb hand of the stored
/// layout shows with its caption; walking out hides them. The layout is read at every physics step, so
/// changing it while inside switches the hand at the next step.
/// </summary>
public sealed class TutorialTrgSetUp : Component
{
    /// <summary>Scene names of the two parents, for a volume made with a level rather than with the scene.</summary>
    public const string HintLayerName = "hintUI";
    public const string HintTextName = "hintText";

    public TypeTrigger typeTrg;
    public GameObject? tutorialUI;
    public GameObject? tutorialText;
    public GameObject? R_SetBombHand;
    public GameObject? R_DragHand;
    public GameObject? L_SetBombHand;
    public GameObject? L_DragHand;
    public GameObject? moveTxt;
    public GameObject? setBomTxt;

    protected override void Start()
    {
        // A level template is built without the scene's interface; the scene holds it under known names.
        tutorialUI ??= world.Find(HintLayerName);
        tutorialText ??= world.Find(HintTextName);
        var left = Children.At(tutorialUI, 0);
        var right = Children.At(tutorialUI, 1);
        R_SetBombHand = Children.At(right, 0);
        R_DragHand = Children.At(right, 1);
        L_SetBombHand = Children.At(left, 0);
        L_DragHand = Children.At(left, 1);
        moveTxt = Children.At(tutorialText, 1);
        setBomTxt = Children.At(tutorialText, 0);
        foreach (var hint in new[] { R_SetBombHand, R_DragHand, L_SetBombHand, L_DragHand, moveTxt, setBomTxt })
            hint?.SetActive(false);
    }

    static string LayoutLine(int layout) => "IsControllerRight: " + layout.ToString(CultureInfo.InvariantCulture);

    // The layout read at the last step the line was written; the stay comes every physics step, so the
    // line is written when the layout changes, not every step (it filled the log at 16 MB an hour).
    int? loggedLayout;

    protected override void OnTriggerStay(Collider other)
    {
        int layout = Prefs.GetInt(PrefKeys.ControllerRight);
        if (loggedLayout != layout)
        {
            loggedLayout = layout;
            Log.Info(LayoutLine(layout));
        }
        if (!other.gameObject.CompareTag(Tags.Player)) return;
        bool right = ControlLayout.RightHandedStored();
        if (typeTrg == TypeTrigger.Setbomb)
        {
            (right ? R_SetBombHand : L_SetBombHand)?.SetActive(true);
            setBomTxt?.SetActive(true);
            (right ? L_SetBombHand : R_SetBombHand)?.SetActive(false);
        }
        else
        {
            (right ? R_DragHand : L_DragHand)?.SetActive(true);
            moveTxt?.SetActive(true);
            (right ? L_DragHand : R_DragHand)?.SetActive(false);
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.gameObject.CompareTag(Tags.Player)) return;
        bool right = ControlLayout.RightHandedStored();
        if (typeTrg == TypeTrigger.Setbomb)
        {
            (right ? R_SetBombHand : L_SetBombHand)?.SetActive(false);
            setBomTxt?.SetActive(false);
        }
        else
        {
            (right ? R_DragHand : L_DragHand)?.SetActive(false);
            moveTxt?.SetActive(false);
        }
    }
}
