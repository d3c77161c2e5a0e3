using System.Numerics;
using Fusemaze.Engine.Core;
using Fusemaze.Engine.UI;

namespace Fusemaze.Game.Content.Scenes;

/// <summary>
/// The game's user-interface look: chunky rounded cards on a dimmed backdrop, bright buttons with an icon and a
/// bold outlined caption, dark translucent counters over the 3D view. Builders only; no behaviour.
/// </summary>
internal static class UiKit
{
    public static readonly Color Ink = Color.FromBytes(0x2A, 0x1F, 0x3D);
    public static readonly Color Card = Color.FromBytes(0xFF, 0xF6, 0xE4);
    public static readonly Color CardEdge = Color.FromBytes(0xE9, 0xB8, 0x6A);
    public static readonly Color Hud = new(0.16f, 0.12f, 0.22f, 0.8f);
    public static readonly Color Backdrop = new(0.1f, 0.06f, 0.16f, 0.6f);
    public static readonly Color Green = Color.FromBytes(0x6C, 0xD0, 0x4A);
    public static readonly Color Orange = Color.FromBytes(0xFF, 0x9A, 0x2E);
    public static readonly Color Blue = Color.FromBytes(0x4F, 0xB3, 0xF7);
    public static readonly Color Pink = Color.FromBytes(0xFF, 0x6E, 0x9A);
    public static readonly Color Purple = Color.FromBytes(0x9A, 0x6C, 0xF0);
    public static readonly Color Gold = Color.FromBytes(0xFF, 0xC8, 0x30);
    public static readonly Color TrackColor = Color.FromBytes(0xD9, 0xC8, 0xB0);
    /// <summary>The accents in a shade that reads on the card (over 4.5:1).</summary>
    public static readonly Color DeepGold = Color.FromBytes(0x94, 0x56, 0x0E);
    public static readonly Color DeepPink = Color.FromBytes(0xC2, 0x18, 0x5B);

    /// <summary>An element pinned to a point of its parent (anchor and pivot alike unless given).</summary>
    public static GameObject Element(World world, GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var go = world.CreateObject(name, parent.transform);
        go.AddComponent<UIRect>().Place(anchor, position, size, pivot);
        return go;
    }

    /// <summary>
    /// A dark counter plate over the 3D view, with a light rim so it stands out from a dark floor or sky too (the
    /// night theme's). The rim is the element's own picture and the plate its first child.
    /// </summary>
    public static void HudPlate(World world, GameObject go, float radius)
    {
        Rounded(go, new Color(1, 1, 1, 0.55f), radius).raycastTarget = false;
        Rounded(Fill(world, go, "plate", 3f), Hud with { a = 0.92f }, radius - 3).raycastTarget = false;
    }

    /// <summary>An element filling its parent less the margins.</summary>
    public static GameObject Fill(World world, GameObject parent, string name, float margin = 0)
    {
        var go = world.CreateObject(name, parent.transform);
        go.AddComponent<UIRect>().Stretch(margin, margin, margin, margin);
        return go;
    }

    public static Image Rounded(GameObject go, Color color, float radius = 22f)
    {
        var image = go.AddComponent<Image>();
        image.shape = ImageShape.RoundedRectangle;
        image.cornerRadius = radius;
        image.color = color;
        return image;
    }

    public static Image Icon(World world, GameObject parent, string name, string icon, Vector2 anchor, Vector2 position, float size, Color color, Vector2? pivot = null, float rotation = 0)
    {
        var go = Element(world, parent, name, anchor, position, new Vector2(size), pivot);
        var image = go.AddComponent<Image>();
        image.shape = ImageShape.Icon;
        image.icon = icon;
        image.color = color;
        image.rotation = rotation;
        image.raycastTarget = false;
        return image;
    }

    public static Text Label(GameObject go, string text, float size, Color color, TextAlignment alignment = TextAlignment.MiddleCenter, bool outline = false)
    {
        var label = go.AddComponent<Text>();
        label.text = text;
        label.fontSize = size;
        label.color = color;
        label.bold = true;
        label.alignment = alignment;
        label.outline = outline;
        label.outlineColor = Ink;
        label.outlineWidth = 3f;
        return label;
    }

    public static Text Caption(World world, GameObject parent, string name, string text, float size, Color color,
        TextAlignment alignment = TextAlignment.MiddleCenter, bool outline = false, float margin = 0) =>
        Label(Fill(world, parent, name, margin), text, size, color, alignment, outline);

    /// <summary>A button with an optional icon on its left and an outlined caption; <paramref name="onClick"/> runs on a press.</summary>
    public static Button Button(World world, GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color,
        string? caption, string? icon, Action onClick, Vector2? pivot = null, float captionSize = 34f)
    {
        var go = Element(world, parent, name, anchor, position, size, pivot);
        Rounded(go, color, MathF.Min(size.Y * 0.32f, 28f));
        var button = go.AddComponent<Button>();
        button.onClick.AddListener(onClick);
        float iconSize = MathF.Min(size.Y * 0.6f, 56f);
        if (icon != null)
        {
            var iconAnchor = caption == null ? new Vector2(0.5f, 0.5f) : new Vector2(0, 0.5f);
            var iconPos = caption == null ? Vector2.Zero : new Vector2(size.Y * 0.28f, 0);
            Icon(world, go, "icon", icon, iconAnchor, iconPos, iconSize, Color.white, caption == null ? null : new Vector2(0, 0.5f));
        }
        if (caption != null)
        {
            var text = Caption(world, go, "caption", caption, captionSize, Color.white, outline: true);
            if (icon != null) text.gameObject.GetComponent<UIRect>()!.offsetMin = new Vector2(size.Y * 0.28f + iconSize * 0.8f, 0);
        }
        return button;
    }

    /// <summary>Every page's way back, in one look: a pink "BACK" with a cross, on the card's bottom edge.</summary>
    public static Button BackButton(World world, GameObject card, string name, Vector2 position, Vector2 size, Action onClick)
    {
        var bottom = new Vector2(0.5f, 1);
        return Button(world, card, name, bottom, position, size, Pink, "BACK", IconNames.Close, onClick, bottom, 32f);
    }

    /// <summary>A round button holding only an icon.</summary>
    public static Button RoundButton(World world, GameObject parent, string name, Vector2 anchor, Vector2 position, float size, Color color, string icon, Action onClick, Vector2? pivot = null)
    {
        var go = Element(world, parent, name, anchor, position, new Vector2(size), pivot);
        var image = go.AddComponent<Image>();
        image.shape = ImageShape.Circle;
        image.color = color;
        var button = go.AddComponent<Button>();
        button.onClick.AddListener(onClick);
        Icon(world, go, "icon", icon, new Vector2(0.5f, 0.5f), Vector2.Zero, size * 0.55f, Color.white);
        return button;
    }

    /// <summary>
    /// A modal panel: a dimmed backdrop over the whole screen (it keeps the pointer from the controls under it and
    /// covers the ad banner) and a card in the middle. Arrow keys move between its buttons and Enter presses one. Returns the card.
    /// </summary>
    public static GameObject Modal(World world, GameObject canvas, string name, Vector2 cardSize, string? title, out GameObject panel)
    {
        panel = Fill(world, canvas, name);
        var backdrop = panel.AddComponent<Image>();
        backdrop.color = Backdrop;
        panel.AddComponent<UIPanel>();
        panel.AddComponent<Frontend.ModalPanel>();
        var card = Element(world, panel, "card", new Vector2(0.5f, 0.5f), Vector2.Zero, cardSize);
        card.GetComponent<UIRect>()!.fitCanvas = true;
        Rounded(card, CardEdge, 40f);
        var face = Fill(world, card, "face", 8f);
        Rounded(face, Card, 34f).raycastTarget = false;
        if (title != null)
        {
            var head = Element(world, card, "title", new Vector2(0.5f, 0), new Vector2(0, 26), new Vector2(cardSize.X - 60, 70), new Vector2(0.5f, 0));
            Label(head, title, 52f, Gold, outline: true);
        }
        return card;
    }

    /// <summary>A 0..1 bar: rounded track, filled part, no handle. It only shows a value.</summary>
    public static Slider Bar(World world, GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color fill, Vector2? pivot = null, bool handle = false)
    {
        var go = Element(world, parent, name, anchor, position, size, pivot);
        Rounded(go, TrackColor, size.Y / 2);
        var fillGo = world.CreateObject("Fill", go.transform);
        var fillRect = fillGo.AddComponent<UIRect>();
        fillRect.sizeDelta = Vector2.Zero;
        Rounded(fillGo, fill, size.Y / 2).raycastTarget = false;
        var slider = go.AddComponent<Slider>();
        slider.fillRect = fillRect;
        if (handle)
        {
            var knob = world.CreateObject("Handle", go.transform);
            var knobRect = knob.AddComponent<UIRect>();
            knobRect.sizeDelta = new Vector2(size.Y + 12, 12);
            var image = knob.AddComponent<Image>();
            image.shape = ImageShape.Circle;
            image.color = Color.white;
            slider.handleRect = knobRect;
        }
        else
        {
            // A display bar: not dragged, not reached by the keys, and not greyed out for it.
            slider.interactable = false;
            slider.navigable = false;
            slider.colors = slider.colors with { disabledColor = Color.white };
        }
        slider.value = 0;
        slider.ApplyVisuals();
        return slider;
    }
}
