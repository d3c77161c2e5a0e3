using Fusemaze.Engine.Core;
using Fusemaze.Engine.Preferences;
using Fusemaze.Engine.UI;

namespace Fusemaze.Game.Frontend;

/// <summary>
/// The menu's hand chooser shows the hand in use, as the game's chooser does: each time it opens, the stored
/// hand's picture (child 0) is bright and its mark (child 2) shown, the other's picture grey and mark hidden.
/// </summary>
public sealed class HandChoiceMarks : Component
{
    public GameObject? left, right;

    protected override void OnEnable()
    {
        bool isRight = !Prefs.HasKey(PrefKeys.ControllerRight) || Prefs.GetInt(PrefKeys.ControllerRight) == 1;
        Mark(right, isRight);
        Mark(left, !isRight);
    }

    static void Mark(GameObject? option, bool chosen)
    {
        if (option == null || option.transform.childCount < 3) return;
        var image = option.transform.GetChild(0).gameObject.GetComponent<Image>();
        if (image != null) image.color = chosen ? Color.white : Color.gray;
        option.transform.GetChild(2).gameObject.SetActive(chosen);
    }
}
