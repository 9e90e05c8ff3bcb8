using System.Numerics;
using Quarvelline.Audio;
using Quarvelline.Core;
using Quarvelline.Engine;
using Quarvelline.Engine.Rendering;
using Quarvelline.Engine.UI;

namespace Quarvelline.UI;

/// <summary>
/// Builders of every canvas, panel, text, button, slider, toggle, row and scroll list. They fix the program's look
/// (one font, one outline, one accent colour) and behaviour: texts are translated and keep themselves translated,
/// buttons and toggles play the interface click, canvases scale from one reference resolution.
/// </summary>
public static class UiFactory
{
    public static readonly Vector2 ReferenceResolution = new(1920, 1080);
    public static readonly Color AccentColor = new(1f, 0.6f, 0.15f, 1f);
    public static readonly Color ControlColor = new(1f, 1f, 1f, 0.12f);

    private static readonly Color ButtonColor = new(0.08f, 0.09f, 0.1f, 0.55f);

    /// <summary>Room kept between a button's label and its left and right edges.</summary>
    public const float LabelMargin = 12f;

    /// <summary>The smallest size a button's label shrinks to.</summary>
    public const int MinLabelSize = 20;
    private static readonly Color OutlineColor = new(0f, 0f, 0f, 0.75f);
    private static readonly Vector2 OutlineDistance = new(2f, -2f);

    private static Font? font;
    private static Sprite? circleSprite, triangleSprite;
    private static readonly Action clickListener = PlayClick;
    private static readonly Action<bool> toggleClickListener = _ => PlayClick();

    /// <summary>
    /// Plays the interface click (the audio layer's <see cref="UiSound.Click"/>). Buttons run it before their own
    /// handlers, toggles on every notified change. Replaceable for tests and tools; null makes clicks silent.
    /// </summary>
    public static Action? ClickSound { get; set; } = UiSound.Click;

    private static void PlayClick() => ClickSound?.Invoke();

    /// <summary>The built-in interface font, loaded once (again only if the cached one was destroyed).</summary>
    public static Font? DefaultFont
    {
        get
        {
            if (font is { IsDestroyed: false }) return font;
            font = Font.Default;
            return font;
        }
    }

    // ---- canvases and rectangles ----

    public static Canvas CreateCanvas(string name, int sortingOrder, bool scaleWithScreen, GameObject? parent = null)
    {
        var go = new GameObject(name, parent?.Transform);
        go.AddComponent<RectTransform>();
        var canvas = go.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        var scaler = go.AddComponent<CanvasScaler>();
        if (scaleWithScreen)
        {
            scaler.Mode = CanvasScaleMode.ScaleWithScreenSize;
            scaler.ReferenceResolution = ReferenceResolution;
            scaler.MatchWidthOrHeight = 1f;
        }
        else
        {
            scaler.Mode = CanvasScaleMode.ConstantPixelSize;
            scaler.ScaleFactor = 1f;
        }
        go.AddComponent<GraphicRaycaster>();
        return canvas;
    }

    /// <summary>A full-canvas rectangle "SafeArea" kept inside the display's safe area; screens build under it.</summary>
    public static RectTransform SafeRoot(Canvas canvas)
    {
        var rt = CreateRect("SafeArea", canvas);
        Stretch(rt, 0, 0, 0, 0);
        rt.GameObject.AddComponent<SafeAreaFitter>();
        return rt;
    }

    /// <summary>Makes an interface event system unless one exists.</summary>
    public static void EnsureEventSystem()
    {
        if (GameObject.FindAnyObjectByType<EventSystem>() is not null) return;
        var go = new GameObject("EventSystem");
        go.SetActive(false);
        var es = go.AddComponent<EventSystem>();
        es.InputModule ??= EventSystem.DefaultInputModuleFactory?.Invoke();
        go.SetActive(true);
    }

    public static RectTransform CreateRect(string name, Component parent)
    {
        var go = new GameObject(name, parent.Transform);
        return go.AddComponent<RectTransform>();
    }

    /// <summary>Hangs the rectangle on one point of its parent.</summary>
    public static void Place(RectTransform rect, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        rect.AnchorMin = anchor;
        rect.AnchorMax = anchor;
        rect.Pivot = pivot;
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
    }

    /// <summary>Stretches the rectangle over its parent with insets from each edge (reference units).</summary>
    public static void Stretch(RectTransform rect, float left, float right, float top, float bottom)
    {
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.OffsetMin = new Vector2(left, bottom);
        rect.OffsetMax = new Vector2(-right, -top);
    }

    /// <summary>The element's layout sizes; -1 leaves one unset. The minimum height follows the preferred height.</summary>
    public static LayoutElement Layout(Component component, float preferredWidth, float preferredHeight, float flexibleWidth)
    {
        var le = component.GameObject.GetComponent<LayoutElement>() ?? component.GameObject.AddComponent<LayoutElement>();
        le.PreferredWidth = preferredWidth;
        le.PreferredHeight = preferredHeight;
        le.MinHeight = preferredHeight;
        le.FlexibleWidth = flexibleWidth;
        return le;
    }

    // ---- widgets ----

    /// <summary>A filled rectangle (or a sprite) that ignores pointer hits until the caller turns them on.</summary>
    public static Image CreateImage(string name, Component parent, Color color, Sprite? sprite = null)
    {
        var rt = CreateRect(name, parent);
        var image = rt.GameObject.AddComponent<Image>();
        image.Color = color;
        image.Sprite = sprite;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>A translated text with the program's outline that translates itself again when the language changes.</summary>
    public static Text CreateText(string name, Component parent, string value, int fontSize, TextAnchor alignment, Color color)
    {
        var rt = CreateRect(name, parent);
        var text = rt.GameObject.AddComponent<Text>();
        text.Font = DefaultFont;
        text.Value = Loc.Tr(value);
        text.FontSize = fontSize;
        text.Alignment = alignment;
        text.Color = color;
        text.RaycastTarget = false;
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        text.VerticalOverflow = VerticalWrapMode.Overflow;
        var outline = rt.GameObject.AddComponent<Outline>();
        outline.EffectColor = OutlineColor;
        outline.EffectDistance = OutlineDistance;
        rt.GameObject.AddComponent<LocalizedText>();
        return text;
    }

    /// <summary>A button whose click plays the interface click first, then runs <paramref name="onClick"/>.</summary>
    public static Button CreateButton(string name, Component parent, string label, Action? onClick, out Text labelText)
    {
        var image = CreateImage(name, parent, ButtonColor);
        image.RaycastTarget = true;
        var button = image.GameObject.AddComponent<Button>();
        button.TargetGraphic = image;
        var colors = button.Colors;
        colors.Highlighted = new Color(1f, 1f, 1f, 1f);
        colors.Pressed = new Color(1f, 0.75f, 0.3f, 1f);
        button.Colors = colors;
        button.OnClick.AddListener(clickListener);
        if (onClick is not null) button.OnClick.AddListener(onClick);
        labelText = CreateText("Label", image, label, 34, TextAnchor.MiddleCenter, Color.White);
        // A label too long for a narrow button (a long translation, a 4:3 screen) is drawn smaller, never outside it.
        Stretch(labelText.RectTransform, LabelMargin, LabelMargin, 0, 0);
        labelText.MinFontSize = MinLabelSize;
        SelectionMark.Attach(button);
        return button;
    }

    /// <summary>A vertical list that clamps at its ends; rows go into the returned content rectangle.</summary>
    public static RectTransform CreateScrollList(Component parent, out ScrollRect scrollRect, out RectTransform viewport)
    {
        var root = CreateRect("ScrollList", parent);
        scrollRect = root.GameObject.AddComponent<ScrollRect>();
        scrollRect.Horizontal = false;
        scrollRect.Vertical = true;
        scrollRect.MovementType = MovementType.Clamped;
        scrollRect.ScrollSensitivity = 40f;

        viewport = CreateRect("Viewport", root);
        Stretch(viewport, 0, 0, 0, 0);
        viewport.GameObject.AddComponent<RectMask>();
        var catcher = viewport.GameObject.AddComponent<Image>();
        catcher.Color = new Color(0, 0, 0, 0);
        catcher.RaycastTarget = true;

        var content = CreateRect("Content", viewport);
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        content.AnchoredPosition = Vector2.Zero;
        content.SizeDelta = Vector2.Zero;
        var group = content.GameObject.AddComponent<VerticalLayoutGroup>();
        group.Spacing = 10;
        group.Padding = new Padding(10, 10, 10, 40);
        group.ChildControlWidth = true;
        group.ChildControlHeight = true;
        group.ChildForceExpandWidth = true;
        group.ChildForceExpandHeight = false;
        var fitter = content.GameObject.AddComponent<ContentSizeFitter>();
        fitter.VerticalFit = FitMode.PreferredSize;

        scrollRect.Viewport = viewport;
        scrollRect.Content = content;
        return content;
    }

    /// <summary>A settings row: a 640-unit wrapping label and a control area taking the rest of the width.</summary>
    public static RectTransform CreateRow(Component parent, string label, float height)
    {
        var row = CreateRect("Row_" + label, parent);
        var le = row.GameObject.AddComponent<LayoutElement>();
        le.PreferredHeight = height;
        le.MinHeight = height;
        HorizontalGroup(row, 20, TextAnchor.MiddleLeft, expandHeight: true);

        var text = CreateText("Label", row, label, 36, TextAnchor.MiddleLeft, Color.White);
        text.HorizontalOverflow = HorizontalWrapMode.Wrap;
        Layout(text, 640, -1, -1);

        var control = CreateRect("Control", row);
        Layout(control, -1, -1, 1);
        HorizontalGroup(control, 20, TextAnchor.MiddleLeft, expandHeight: false);
        return control;
    }

    /// <summary>
    /// A row layout on the element: it sizes its children (their preferred widths, shrinking toward their minimums
    /// when the row is short), never widens them, and gives them the row's height when <paramref name="expandHeight"/>.
    /// </summary>
    public static HorizontalLayoutGroup HorizontalGroup(Component element, float spacing, TextAnchor alignment, bool expandHeight)
    {
        var group = element.GameObject.AddComponent<HorizontalLayoutGroup>();
        group.Spacing = spacing;
        group.ChildAlignment = alignment;
        group.ChildControlWidth = true;
        group.ChildControlHeight = true;
        group.ChildForceExpandWidth = false;
        group.ChildForceExpandHeight = expandHeight;
        return group;
    }

    /// <summary>A 620 x 64 slider with a 16-unit track, an accent fill and a round handle; it plays no click.</summary>
    public static Slider CreateSlider(Component parent, float min, float max, bool wholeNumbers, Action<float>? onChanged)
    {
        var root = CreateRect("Slider", parent);
        Layout(root, 620, 64, -1);
        var slider = root.GameObject.AddComponent<Slider>();

        var background = CreateImage("Background", root, ControlColor);
        background.RaycastTarget = true;
        Stretch(background.RectTransform, 0, 0, 24, 24);

        var fillArea = CreateRect("FillArea", root);
        Stretch(fillArea, 0, 0, 24, 24);
        var fill = CreateImage("Fill", fillArea, AccentColor);
        fill.RectTransform.SizeDelta = Vector2.Zero;

        var handleArea = CreateRect("HandleArea", root);
        Stretch(handleArea, 24, 24, 0, 0);
        var handle = CreateImage("Handle", handleArea, Color.White, CircleSprite);
        handle.RaycastTarget = true;
        handle.RectTransform.SizeDelta = new Vector2(48, 0);

        slider.FillRect = fill.RectTransform;
        slider.HandleRect = handle.RectTransform;
        slider.TargetGraphic = handle;
        slider.Direction = SliderDirection.LeftToRight;
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.WholeNumbers = wholeNumbers;
        var colors = slider.Colors;
        colors.Selected = AccentColor;
        colors.Highlighted = AccentColor;
        slider.Colors = colors;
        if (onChanged is not null) slider.OnValueChanged.AddListener(onChanged);
        SelectionMark.Attach(slider);
        return slider;
    }

    /// <summary>A 64 x 64 toggle; every notified change plays the click, then runs <paramref name="onChanged"/>.</summary>
    public static Toggle CreateToggle(Component parent, Action<bool>? onChanged)
    {
        var root = CreateRect("Toggle", parent);
        Layout(root, 64, 64, -1);
        var toggle = root.GameObject.AddComponent<Toggle>();

        var background = CreateImage("Background", root, ControlColor);
        background.RaycastTarget = true;
        Stretch(background.RectTransform, 0, 0, 0, 0);
        toggle.TargetGraphic = background;

        var check = CreateImage("Checkmark", background, AccentColor);
        Stretch(check.RectTransform, 12, 12, 12, 12);
        toggle.Graphic = check;

        var colors = toggle.Colors;
        colors.Selected = new Color(1f, 0.85f, 0.6f, 1f);
        toggle.Colors = colors;
        toggle.OnValueChanged.AddListener(toggleClickListener);
        if (onChanged is not null) toggle.OnValueChanged.AddListener(onChanged);
        SelectionMark.Attach(toggle);
        return toggle;
    }

    // ---- procedural sprites ----

    /// <summary>The shared white disc (128 pixels), drawn on first use.</summary>
    public static Sprite CircleSprite
    {
        get
        {
            if (circleSprite is { IsDestroyed: false }) return circleSprite;
            circleSprite = CreateCircleSprite(128);
            return circleSprite;
        }
    }

    /// <summary>The shared white upward triangle (64 pixels), drawn on first use.</summary>
    public static Sprite TriangleSprite
    {
        get
        {
            if (triangleSprite is { IsDestroyed: false }) return triangleSprite;
            triangleSprite = CreateTriangleSprite(64);
            return triangleSprite;
        }
    }

    /// <summary>A white disc with a one-pixel soft rim.</summary>
    public static Sprite CreateCircleSprite(int size)
    {
        size = Math.Max(1, size);
        var texture = new Texture2D(size, size) { Name = "UiCircle", Filter = TextureFilter.Bilinear, Wrap = TextureWrap.Clamp };
        var r = size / 2f;
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            var dx = x + 0.5f - r;
            var dy = y + 0.5f - r;
            var e = r - MathF.Sqrt(dx * dx + dy * dy);
            SetWhite(texture, x, y, e);
        }
        return Finish(texture);
    }

    /// <summary>A white isosceles triangle, base along the bottom edge, apex at the top middle, with a soft rim.</summary>
    public static Sprite CreateTriangleSprite(int size)
    {
        size = Math.Max(1, size);
        var texture = new Texture2D(size, size) { Name = "UiTriangle", Wrap = TextureWrap.Clamp };
        for (var y = 0; y < size; y++)
        {
            var w = (1f - (y + 0.5f) / size) * size * 0.5f;
            for (var x = 0; x < size; x++) SetWhite(texture, x, y, w - MathF.Abs(x + 0.5f - size / 2f));
        }
        return Finish(texture);
    }

    /// <summary>
    /// The alpha of a sprite pixel counted from the bottom row, as the sprite is drawn (the texture keeps row 0 at the top).
    /// </summary>
    public static byte AlphaAt(Sprite sprite, int x, int yFromBottom)
    {
        var t = sprite.Texture;
        return (byte)(t.GetPixel(sprite.Rect.X + x, sprite.Rect.Y + sprite.Rect.Height - 1 - yFromBottom) >> 24);
    }

    private static void SetWhite(Texture2D texture, int x, int yFromBottom, float edge)
    {
        var alpha = (uint)(int)(Math.Clamp(edge, 0f, 1f) * 255f);
        texture.SetPixel(x, texture.Height - 1 - yFromBottom, 0x00FFFFFFu | (alpha << 24));
    }

    private static Sprite Finish(Texture2D texture)
    {
        texture.Apply();
        return new Sprite(texture, new RectI(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), 100f) { Name = texture.Name };
    }
}
