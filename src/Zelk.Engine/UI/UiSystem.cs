using System.Numerics;
using Zelk.Engine.Core;
using Zelk.Engine.Rendering;
using Zelk.Engine.Input.Actions;
using Zelk.Engine.Physics;
using Zelk.Engine.Audio;

namespace Zelk.Engine.UI;

/// <summary>
/// Lays out every canvas after LateUpdate, keeps the draw list the desktop renders, and turns
/// pointer, keyboard and gamepad input into UI events right after input is latched (using the
/// previous frame's layout, which is what was on screen). Installed on first use.
/// </summary>
public sealed partial class UiSystem : RuntimeSystem
{
    private readonly List<Canvas> canvases = new();
    private readonly List<Canvas> drawOrder = new();
    private readonly List<Graphic> drawList = new();
    private readonly List<int> canvasFirstGraphic = new();
    private readonly List<Selectable> selectables = new();
    private readonly Runtime runtime;
    private int registrations;
    private Camera? worldCamera;

    private UiSystem(Runtime runtime)
    {
        this.runtime = runtime;
    }

    /// <summary>Runs input handling before gameplay systems and layout after them.</summary>
    public override IReadOnlyList<Type> RunsAfter => [typeof(PlayerControls), typeof(PhysicsWorld), typeof(AudioSystem)];

    /// <summary>Glyph metrics for text layout; the desktop sets the real font's.</summary>
    public ITextMeasurer TextMeasurer { get; set; } = FixedAdvanceMetrics.Instance;

    /// <summary>The camera world-space canvases face; the main camera when unset.</summary>
    public Camera? WorldCamera { get; set; }

    /// <summary>
    /// The smallest text, in window pixels, on a screen-space canvas: a canvas scaled down for a
    /// small window never shrinks text below what can be read. 0 turns it off.
    /// </summary>
    public float MinimumTextPixels { get; set; } = 13f;

    /// <summary>
    /// Scale on every screen-space canvas, on top of its own scaling (1 is as designed; 0.75 draws
    /// everything a quarter smaller, and the canvas gains room). Values at or below 0 count as 1.
    /// </summary>
    public float Scale { get; set; } = 1f;

    /// <summary>
    /// How much larger than designed the widgets that ask for it are drawn (a player's larger
    /// interface): screens made for the reference canvas keep their room, and the widgets at its
    /// edges and the dialogs that fit grow in place. 1 leaves them as designed.
    /// </summary>
    public float ElementScale { get; set; } = 1f;

    /// <summary>
    /// Whether a menu covers the game: a canvas marked <see cref="Canvas.IsMenu"/> is shown, or the
    /// game says so (a screen that shares its canvas with the HUD). The window draws fewer frames then.
    /// </summary>
    public bool MenuShown
    {
        get => menuRequested || menuCanvasShown;
        set => menuRequested = value;
    }

    private bool menuRequested;
    private bool menuCanvasShown;

    /// <summary>Frame number of the last layout.</summary>
    public long LayoutFrame { get; private set; } = -1;

    /// <summary>Canvases in draw order (world-space first, far to near; then screen-space by sort order).</summary>
    public IReadOnlyList<Canvas> Canvases => drawOrder;

    /// <summary>Every graphic to draw this frame, back to front.</summary>
    public IReadOnlyList<Graphic> DrawList => drawList;

    /// <summary>Interactable-looking controls from the last layout, in draw order.</summary>
    public IReadOnlyList<Selectable> Selectables => selectables;

    /// <summary>The UI system of a runtime, added to it when missing.</summary>
    public static UiSystem For(Runtime runtime) => runtime.GetOrAddSystem(static r => new UiSystem(r));

    /// <summary>The range of <see cref="DrawList"/> that belongs to the canvas at <paramref name="canvasIndex"/> of <see cref="Canvases"/>.</summary>
    public (int Start, int End) GraphicsOf(int canvasIndex) =>
        (canvasFirstGraphic[canvasIndex], canvasIndex + 1 < canvasFirstGraphic.Count ? canvasFirstGraphic[canvasIndex + 1] : drawList.Count);

    public override void AfterInput(Runtime owner)
    {
        if (LayoutFrame < 0)
        {
            return;
        }

        HandlePointer(owner);
        HandleNavigation(owner);
    }

    public override void AfterLateUpdate(Runtime owner) => Layout();

    /// <summary>Lays out now if this frame has no layout yet (a script asking where a button is).</summary>
    public void LayoutNow()
    {
        if (LayoutFrame != runtime.Time.FrameCount || dirtyAfterLayout)
        {
            Layout();
        }
    }

    private bool dirtyAfterLayout;

    internal void Register(Canvas canvas)
    {
        if (!canvases.Contains(canvas))
        {
            canvas.RegistrationOrder = registrations++;
            canvases.Add(canvas);
            dirtyAfterLayout = true;
        }
    }

    internal void Unregister(Canvas canvas)
    {
        canvases.Remove(canvas);
        dirtyAfterLayout = true;
    }

    /// <summary>Computes every rectangle, the draw list and the control looks.</summary>
    public void Layout()
    {
        long frame = runtime.Time.FrameCount;
        LayoutFrame = frame;
        dirtyAfterLayout = false;
        drawList.Clear();
        drawOrder.Clear();
        canvasFirstGraphic.Clear();
        selectables.Clear();
        menuCanvasShown = false;
        Vector2 screen = runtime.ScreenSize;
        worldCamera = null;

        for (int i = 0; i < canvases.Count; i++)
        {
            Canvas canvas = canvases[i];
            if (!canvas.IsAlive || !canvas.IsActiveAndEnabled)
            {
                continue;
            }

            if (canvas.Mode == CanvasMode.WorldSpace)
            {
                PlaceWorldCanvas(canvas, screen, frame);
            }
            else
            {
                float scale = canvas.ScaleFor(screen) * (Scale > 0f ? Scale : 1f);
                canvas.CurrentScale = scale;
                canvas.Visible = true;
                canvas.ViewDepth = 0f;
                Matrix3x2 toScreen = Matrix3x2.CreateScale(scale, -scale) * Matrix3x2.CreateTranslation(screen.X * 0.5f, screen.Y * 0.5f);
                canvas.RectTransform.LayoutAsRoot(screen / scale, toScreen, frame);
            }

            if (canvas.Visible)
            {
                drawOrder.Add(canvas);
                menuCanvasShown |= canvas.IsMenu;
            }
        }

        drawOrder.Sort(CanvasOrder.Instance);
        for (int i = 0; i < drawOrder.Count; i++)
        {
            Canvas canvas = drawOrder[i];
            canvasFirstGraphic.Add(drawList.Count);
            RectTransform root = canvas.RectTransform;
            root.OwnerCanvas = canvas;
            root.ClipRect = UiRect.Infinite;
            root.GroupAlpha = 1f;
            root.GroupBlocksPointer = true;
            root.GroupInteractable = true;
            VisitNode(canvas.GameObject, root, canvas, frame, UiRect.Infinite, 1f, true, true);
            LayoutChildren(canvas.GameObject, root, canvas, frame);
        }

        if (Focused is not null && !IsFocusable(Focused))
        {
            ClearFocus();
        }
    }

    private void PlaceWorldCanvas(Canvas canvas, Vector2 screen, long frame)
    {
        canvas.Visible = false;
        worldCamera ??= WorldCamera is { IsActiveAndEnabled: true } ? WorldCamera : Camera.Main(runtime);
        if (worldCamera is null)
        {
            return;
        }

        if (!WorldProjection.WorldToScreen(worldCamera, canvas.Transform.Position, screen, out Vector2 point, out float depth))
        {
            return;
        }

        // Billboard: the canvas keeps its world size, so it shrinks with distance like the unit under it.
        float pixelsPerMetre = WorldProjection.PixelsPerMetreAt(worldCamera, depth, screen);
        float worldScale = canvas.Transform.LossyScale.X;
        float scale = canvas.WorldUnitsPerCanvasUnit * worldScale * pixelsPerMetre;
        canvas.CurrentScale = scale;
        canvas.ViewDepth = depth;
        canvas.Visible = scale > 0f;
        Matrix3x2 toScreen = Matrix3x2.CreateScale(scale, -scale) * Matrix3x2.CreateTranslation(point.X, point.Y);
        canvas.RectTransform.LayoutAsRoot(canvas.WorldSize, toScreen, frame);
    }

    private void LayoutChildren(GameObject parent, RectTransform parentRect, Canvas canvas, long frame)
    {
        Transform transform = parent.Transform;
        UiRect rect = parentRect.Rect;
        Matrix3x2 toScreen = parentRect.ToScreen;
        for (int i = 0; i < transform.ChildCount; i++)
        {
            GameObject child = transform.GetChild(i).GameObject;
            if (!child.ActiveSelf || !child.IsAlive)
            {
                continue;
            }

            RectTransform? childRect = null;
            ListLayout? list = null;
            FlowLayout? flow = null;
            IReadOnlyList<Component> components = child.Components;
            for (int c = 0; c < components.Count; c++)
            {
                switch (components[c])
                {
                    case RectTransform r:
                        childRect = r;
                        break;
                    case ListLayout l when l.Enabled:
                        list = l;
                        break;
                    case FlowLayout f when f.Enabled:
                        flow = f;
                        break;
                }
            }

            if (childRect is null)
            {
                continue;
            }

            if (list is not null)
            {
                list.Arrange(childRect);
            }

            childRect.Layout(rect, toScreen, frame);
            if (flow is not null)
            {
                // Rows follow this frame's width, so the element is laid out again at the height they need.
                flow.Arrange(childRect);
                childRect.Layout(rect, toScreen, frame);
            }

            childRect.OwnerCanvas = canvas;
            VisitNode(child, childRect, canvas, frame, parentRect.ChildClip, parentRect.GroupAlpha, parentRect.GroupBlocksPointer, parentRect.GroupInteractable);
            LayoutChildren(child, childRect, canvas, frame);

            for (int c = 0; c < components.Count; c++)
            {
                if (components[c] is ScrollView { Enabled: true } scroll)
                {
                    scroll.KeepInRange();
                }
            }
        }
    }

    // Group flags, clipping, the draw list and control looks for one laid-out element.
    private void VisitNode(GameObject node, RectTransform rect, Canvas canvas, long frame, UiRect clip, float alpha, bool blocks, bool interactable)
    {
        Mask? mask = null;
        IReadOnlyList<Component> components = node.Components;
        for (int c = 0; c < components.Count; c++)
        {
            if (components[c] is CanvasGroup { Enabled: true } group)
            {
                alpha *= group.Alpha;
                blocks &= group.BlocksPointer;
                interactable &= group.Interactable;
            }
            else if (components[c] is Mask { Enabled: true } m)
            {
                mask = m;
            }
        }

        rect.ClipRect = clip;
        rect.GroupAlpha = alpha;
        rect.GroupBlocksPointer = blocks;
        rect.GroupInteractable = interactable;

        for (int c = 0; c < components.Count; c++)
        {
            switch (components[c])
            {
                case Text { Enabled: true } text:
                    text.LayoutText(TextMeasurer, canvas.Mode == CanvasMode.ScreenSpace && MinimumTextPixels > 0f && canvas.CurrentScale > 0f ? MinimumTextPixels / canvas.CurrentScale : 0f);
                    text.HiddenByMask = false;
                    drawList.Add(text);
                    break;
                case Graphic { Enabled: true } graphic:
                    graphic.HiddenByMask = mask is { ShowGraphic: false };
                    drawList.Add(graphic);
                    break;
                case Selectable { Enabled: true } selectable:
                    selectables.Add(selectable);
                    selectable.ApplyLook();
                    break;
            }
        }

        // Children see the mask's screen bounds; the element itself is clipped only by what is above it.
        rect.ChildClip = mask is null ? clip : clip.Intersect(rect.ScreenBounds);
    }

    private sealed class CanvasOrder : IComparer<Canvas>
    {
        public static readonly CanvasOrder Instance = new();

        public int Compare(Canvas? a, Canvas? b)
        {
            if (a is null || b is null)
            {
                return 0;
            }

            int modeA = a.Mode == CanvasMode.WorldSpace ? 0 : 1;
            int modeB = b.Mode == CanvasMode.WorldSpace ? 0 : 1;
            if (modeA != modeB)
            {
                return modeA.CompareTo(modeB);
            }

            if (modeA == 0 && a.ViewDepth != b.ViewDepth)
            {
                return b.ViewDepth.CompareTo(a.ViewDepth);
            }

            return a.SortOrder != b.SortOrder ? a.SortOrder.CompareTo(b.SortOrder) : a.RegistrationOrder.CompareTo(b.RegistrationOrder);
        }
    }
}
