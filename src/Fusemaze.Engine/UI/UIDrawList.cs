using System.Numerics;
using Fusemaze.Engine.Core;
using Fusemaze.Engine.Input;

namespace Fusemaze.Engine.UI;

/// <summary>One visible UI element of a frame, with its place on the reference canvas.</summary>
public readonly struct UIElement
{
    internal UIElement(GameObject go, UICanvas canvas, Rect rect, Vector2 scale, int depth, int parent,
        Image? image, Color imageColor, Text? text, Selectable? selectable, bool raycastTarget)
    {
        gameObject = go;
        this.canvas = canvas;
        this.rect = rect;
        this.scale = scale;
        this.depth = depth;
        parentIndex = parent;
        this.image = image;
        this.imageColor = imageColor;
        this.text = text;
        this.selectable = selectable;
        this.raycastTarget = raycastTarget;
    }

    public GameObject gameObject { get; }
    public UICanvas canvas { get; }
    /// <summary>Reference coordinates (1280×720, y down); map to the window with <see cref="CanvasFit.ToScreen(Rect)"/>.</summary>
    public Rect rect { get; }
    /// <summary>Product of the scales down to this element: multiply text sizes, corner radii and outline widths by it.</summary>
    public Vector2 scale { get; }
    public int depth { get; }
    /// <summary>Index of the parent element in the list, −1 for a canvas.</summary>
    public int parentIndex { get; }
    /// <summary>Enabled image, or null.</summary>
    public Image? image { get; }
    /// <summary>The image's colour with the state tint of the control it belongs to: draw with this.</summary>
    public Color imageColor { get; }
    /// <summary>Enabled text label, or null.</summary>
    public Text? text { get; }
    /// <summary>The enabled control on this object (button, slider, text field), or null.</summary>
    public Selectable? selectable { get; }
    /// <summary>The pointer stops at this element.</summary>
    public bool raycastTarget { get; }
}

/// <summary>
/// The UI of a frame in draw order: canvases bottom to top by sort order, each tree depth first with a
/// parent before its children and children in order, so later elements draw over earlier ones and the
/// pointer goes to the last element under it. Only active objects are listed. Draw each element's
/// image (shape, icon or sprite in <see cref="UIElement.imageColor"/>), then its text. The UI system
/// builds one for the hit test in the input step; the renderer builds its own after LateUpdate.
/// </summary>
public sealed class UIDrawList
{
    readonly List<UIElement> elements = new();
    readonly Dictionary<GameObject, int> index = new();
    readonly Dictionary<Image, Color> tints = new();
    readonly List<UICanvas> canvases = new();
    readonly List<Component> scratch = new();
    Rect canvasRect;
    InputKindTracker? kinds;

    public IReadOnlyList<UIElement> Elements => elements;
    public int Count => elements.Count;
    public UIElement this[int i] => elements[i];

    public int IndexOf(GameObject go) => index.TryGetValue(go, out int i) ? i : -1;

    public bool TryGetRect(GameObject go, out Rect rect)
    {
        int i = IndexOf(go);
        rect = i >= 0 ? elements[i].rect : default;
        return i >= 0;
    }

    public void Build(World world)
    {
        elements.Clear();
        index.Clear();
        tints.Clear();
        UICanvas.GetRoots(world, canvases);
        var whole = UIScreen.CanvasRect(world);
        canvasRect = whole;
        kinds = world.GetSystem<UISystem>()?.InputKinds;
        foreach (var canvas in canvases)
            Visit(canvas.transform, canvas, whole, Vector2.One, Vector2.Zero, 0, -1);
    }

    void Visit(Transform t, UICanvas canvas, Rect parentLocal, Vector2 mapScale, Vector2 mapOffset, int depth, int parent)
    {
        var go = t.gameObject;
        if (!go.activeInHierarchy) return;

        Rect local;
        Vector2 scale, offset;
        if (depth == 0)
        {
            // The canvas itself is the whole reference canvas, whatever its transform says.
            local = parentLocal;
            scale = mapScale;
            offset = mapOffset;
        }
        else
        {
            var ui = go.GetComponent<UIRect>();
            local = ui?.Resolve(parentLocal) ?? parentLocal;
            var lp = t.localPosition;
            local = local with { x = local.x + lp.X, y = local.y + lp.Y };
            var pivot = ui?.pivot ?? new Vector2(0.5f, 0.5f);
            var k = new Vector2(t.localScale.X, t.localScale.Y);
            if (ui is { fitCanvas: true } && local.width > 0 && local.height > 0)
                k *= Math.Clamp(MathF.Min(canvasRect.width / local.width, canvasRect.height / local.height), 0.01f, 1f);
            var pv = local.min + pivot * local.size;
            // Scale about the pivot: p ↦ map(pv + k (p − pv)).
            scale = mapScale * k;
            offset = mapOffset + mapScale * pv - scale * pv;
        }

        var rect = Rect.FromMinMax(offset + scale * local.min, offset + scale * local.max);

        Image? image = null;
        Text? text = null;
        Selectable? selectable = null;
        bool handler = false;
        scratch.Clear();
        go.GetComponents(scratch);
        foreach (var c in scratch)
        {
            if (!c.enabled) continue;
            switch (c)
            {
                case UIConceal conceal when conceal.Concealed(kinds): return;
                case Image img: image ??= img; break;
                case Text txt: text ??= txt; break;
                case Selectable sel:
                    selectable ??= sel;
                    var g = sel.graphic;
                    if (g != null) tints[g] = sel.tint;
                    break;
            }
            if (c is IPointerHandler) handler = true;
            if (c is Slider slider) slider.ApplyVisuals();
        }

        var color = image == null ? Color.white
            : tints.TryGetValue(image, out var tint) ? image.color * tint : image.color;
        bool hit = handler || (image != null && image.raycastTarget) || (text != null && text.raycastTarget);

        int me = elements.Count;
        elements.Add(new UIElement(go, canvas, rect, scale, depth, parent, image, color, text, selectable, hit));
        index[go] = me;

        var children = t.Children;
        for (int i = 0; i < children.Count; i++)
            Visit(children[i], canvas, local, scale, offset, depth + 1, me);
    }

    /// <summary>The top element that takes the pointer at a reference point, or −1.</summary>
    public int Raycast(Vector2 point)
    {
        for (int i = elements.Count - 1; i >= 0; i--)
        {
            var e = elements[i];
            if (e.raycastTarget && e.rect.Contains(point)) return i;
        }
        return -1;
    }
}
