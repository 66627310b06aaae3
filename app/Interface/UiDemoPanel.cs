/*
 * Builds a sample interface from code and wires its controls to local state. Build creates the
 * lasting canvas, fills it through the helpers below and attaches the listeners, then has
 * FloatingText put a separate world-space canvas into the scene. Box creates a positioned
 * rectangle, Panel gives an object a coloured image, Label creates text, and Place anchors a
 * graphic that already exists. UpgradeRow and SliderControl combine these into working controls.
 */
using System.Numerics;
using Aftermath.Engine;
using Color = Aftermath.Engine.Color;
using Image = Aftermath.Engine.Image;
using Object = Aftermath.Engine.Object;

namespace Aftermath.App.Interface;

/// <summary>
/// A demo of the interface toolkit over whatever scene runs (--ui-demo): a money and level bar at the top, an
/// upgrade panel with buttons and a slider at the bottom, and a floating coin text over the scene.
/// The buttons and the slider work. The panel survives scene loads (the consent scene hands over to a level);
/// the floating text is placed again in each scene that loads.
/// </summary>
internal static class UiDemoPanel
{
    private static readonly Color Ink = new(0.13f, 0.15f, 0.2f);
    private static readonly Color Paper = new(0.97f, 0.96f, 0.93f, 0.96f);
    private static readonly Color Night = new(0.09f, 0.11f, 0.16f, 0.82f);
    private static readonly Color Orange = new(0.98f, 0.55f, 0.16f);
    private static readonly Color Teal = new(0.15f, 0.65f, 0.62f);
    private static readonly Color Track = new(0.8f, 0.8f, 0.82f);

    /// <summary>
    /// Call it once for a world: each call makes another canvas and adds another sceneLoaded
    /// listener. The world is made current first because the objects created and looked up here
    /// name no world themselves.
    /// </summary>
    public static void Build(World world)
    {
        world.MakeCurrent();
        var canvas = new GameObject("UI Demo").AddComponent<Canvas>();
        Object.DontDestroyOnLoad(canvas);
        canvas.sortingOrder = 100;
        var scaler = canvas.gameObject.AddComponent<CanvasScaler>();
        // The sizes below are canvas units measured against this resolution; at a canvas width of
        // 720 the top bar is 680 wide.
        scaler.referenceResolution = new Vector2(720, 1280);

        // Top bar: money on the left, level and its progress on the right.
        var top = Box(canvas, "Top Bar", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -20), new Vector2(-40, 130));
        Panel(top, Night, 28);
        var coin = Box(top, "Coin", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(28, 0), new Vector2(56, 56));
        coin.gameObject.AddComponent<Image>().sprite = new Sprite("coin");
        var money = Label(top, "Money", "12.3K", 50, FontStyle.Bold, Color.white, TextAnchor.MiddleLeft);
        // The coin ends at 28 + 56 = 84, so a left offset of 100 leaves 16 units between it and
        // the amount.
        Place(money, new Vector2(0, 0), new Vector2(0.5f, 1), new Vector2(100, 0), new Vector2(-100, 0));
        var level = Label(top, "Level", "LEVEL 3", 30, FontStyle.Bold, Color.white, TextAnchor.MiddleRight);
        Place(level, new Vector2(0.5f, 0.5f), new Vector2(1, 1), new Vector2(0, 0), new Vector2(-28, -8));
        var barBack = Box(top, "Progress", new Vector2(0.5f, 0), new Vector2(1, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(-28, -28));
        // Replaces the zero position given to Box. With a 680 wide bar the track is 340 - 28 = 312
        // wide, and moving it 14 left puts the entire 28 unit gap on the right, in line with the
        // level text.
        barBack.anchoredPosition = new Vector2(-14, 4);
        Panel(barBack, new Color(1, 1, 1, 0.18f), 12);
        var fill = Box(barBack, "Fill", Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var fillImage = Panel(fill, new Color(0.55f, 0.85f, 0.25f), 12);
        // The fill rectangle covers the whole track; fillAmount decides how much of it is drawn.
        fillImage.type = Image.Type.Filled;
        fillImage.fillAmount = 0.62f;

        // Bottom panel: a title, two upgrade rows and a speed slider, stacked by a column layout.
        var panel = Box(canvas, "Upgrades", new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 20), new Vector2(-40, 470));
        Panel(panel, Paper, 36);
        var column = panel.gameObject.AddComponent<VerticalLayoutGroup>();
        column.padding = new RectOffset(32, 32, 28, 28);
        column.spacing = 18;
        // Rows keep their own heights instead of being stretched to share the panel's spare
        // height.
        column.childForceExpandHeight = false;
        column.gameObject.AddComponent<VerticalBox>();

        var title = Label(panel, "Title", "Upgrades", 40, FontStyle.Bold, Ink, TextAnchor.MiddleLeft);
        title.raycastTarget = false;
        var subtitle = Label(panel, "Hint", "Every upgrade speeds up the whole crew: rescue faster, clean faster and earn more coins.", 26, FontStyle.Normal, new Color(0.35f, 0.37f, 0.42f), TextAnchor.MiddleLeft);
        subtitle.raycastTarget = false;
        subtitle.horizontalOverflow = HorizontalWrapMode.Wrap;

        // These locals are captured by the click listener and are the only record of the demo's
        // state. The money label starts as "12.3K" because that is how 12345 is formatted below.
        int crew = 3;
        float cash = 12345f;
        var crewButton = UpgradeRow(panel, "Rescue crew", "1,250", Orange, interactable: true, out var crewLabel);
        // One click moves crew from 3 to 4 and cash from 12345 to 13595, shown as "13.6K".
        crewButton.onClick.AddListener(() =>
        {
            crew++;
            cash += 1250f;
            crewLabel.text = $"Rescue crew  Lv {crew}";
            money.text = cash >= 10000f ? $"{cash / 1000f:0.#}K" : $"{cash:#,0}";
        });
        // UpgradeRow writes only the bare name, so the level is added here in the listener's
        // format before the first click.
        crewLabel.text = $"Rescue crew  Lv {crew}";
        UpgradeRow(panel, "Truck (locked)", "98K", Teal, interactable: false, out _);

        var speedRow = Box(panel, "Speed", Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(0, 64));
        // Box gets no anchor span here; the preferred height is what tells the column how tall the
        // row should be.
        speedRow.gameObject.AddComponent<LayoutElement>().preferredHeight = 64;
        var speedLabel = Label(speedRow, "Speed Label", "Speed 50%", 28, FontStyle.Bold, Ink, TextAnchor.MiddleLeft);
        Place(speedLabel, Vector2.Zero, new Vector2(0.34f, 1), Vector2.Zero, Vector2.Zero);
        var slider = SliderControl(speedRow);
        // Shows the value as a percentage, 0.5 as "Speed 50%". The label was created with that
        // same text, so it is right whether or not the assignment below raises the event.
        slider.onValueChanged.AddListener(v => speedLabel.text = $"Speed {v * 100f:0}%");
        slider.value = 0.5f;

        // Covers the scene already running; the listener covers later ones. The text's canvas is
        // not marked to outlive its scene as the panel is.
        FloatingText();
        world.Scenes.sceneLoaded.AddListener(_ => FloatingText());
    }

    /// <summary>
    /// Creates a row with its label over the left 60 percent and the buy button over the rest. The
    /// caller attaches the click listener and may rewrite the label it gets back.
    /// </summary>
    private static Button UpgradeRow(Component parent, string name, string price, Color color, bool interactable, out Text label)
    {
        var row = Box(parent, name, Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(0, 88));
        row.gameObject.AddComponent<LayoutElement>().preferredHeight = 88;
        var back = Panel(row, new Color(0.9f, 0.89f, 0.86f), 22);
        back.raycastTarget = false;
        label = Label(row, "Label", name, 30, FontStyle.Bold, Ink, TextAnchor.MiddleLeft);
        label.raycastTarget = false;
        Place(label, Vector2.Zero, new Vector2(0.6f, 1), new Vector2(24, 0), Vector2.Zero);
        var buttonRect = Box(row, "Buy", new Vector2(0.6f, 0), new Vector2(1, 1), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(-16, -16));
        // Shrinking by 16 leaves 8 units on each side; shifting 4 left makes that 4 beside the
        // label and 12 at the row's right edge.
        buttonRect.anchoredPosition = new Vector2(-4, 0);
        var image = Panel(buttonRect, color, 18);
        var button = buttonRect.gameObject.AddComponent<Button>();
        // The button's image is the one graphic in the row whose raycastTarget is not switched
        // off, so the price text above it does not take the click.
        button.targetGraphic = image;
        button.interactable = interactable;
        // The sprite tag becomes an inline coin, which InterfacePass draws as a run of its own.
        var priceText = Label(buttonRect, "Price", price + " <sprite index=0>", 30, FontStyle.Bold, Color.white, TextAnchor.MiddleCenter);
        priceText.raycastTarget = false;
        Place(priceText, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        return button;
    }

    private static Slider SliderControl(RectTransform row)
    {
        var area = Box(row, "Slider", new Vector2(0.36f, 0.5f), new Vector2(1, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-14, 0), new Vector2(-28, 40));
        // An invisible image gives the pointer a target 40 units high around a track of only 16.
        // Its alpha is zero, so InterfacePass skips it, and the visible parts have raycastTarget
        // off to leave hits to it.
        var hit = area.gameObject.AddComponent<Image>();
        hit.color = Color.clear;
        var track = Box(area, "Track", new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(0, 16));
        Panel(track, Track, 8).raycastTarget = false;
        // The fill and the handle both start at the middle of the track, matching the 0.5 that
        // Build assigns.
        var fill = Box(track, "Fill", Vector2.Zero, new Vector2(0.5f, 1), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        Panel(fill, Teal, 8).raycastTarget = false;
        var handle = Box(track, "Handle", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(40, 40));
        // A radius of half the 40 unit side rounds the square into a full circle.
        var knob = Panel(handle, Color.white, 20);
        knob.raycastTarget = false;
        // Stretched over the handle less 12, this is a 28 unit disc with radius 14, leaving a
        // white rim of 6 around it.
        var ring = Box(handle, "Ring", Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(-12, -12));
        Panel(ring, Teal, 14).raycastTarget = false;
        var slider = area.gameObject.AddComponent<Slider>();
        slider.targetGraphic = knob;
        slider.fillRect = fill;
        slider.handleRect = handle;
        return slider;
    }

    /// <summary>
    /// Does nothing in a scene without a main camera. The text goes 2.2 above the object named
    /// "Rescuer", or 12 units in front of the camera when there is none.
    /// </summary>
    private static void FloatingText()
    {
        var camera = Camera.main;
        if (camera is null) return;
        var target = GameObject.Find("Rescuer");
        var at = target is not null ? target.transform.position + new Vector3(0, 2.2f, 0) : camera.transform.position + camera.transform.forward * 12f;
        var canvas = new GameObject("Money Blast").AddComponent<Canvas>();
        canvas.renderMode = RenderMode.WorldSpace;
        canvas.transform.position = at;
        // Turns canvas units into world units: the 500 by 120 label measures 5 by 1.2, with
        // letters 0.9 high.
        canvas.transform.localScale = new Vector3(0.01f);
        var text = Label(canvas.rectTransform, "Amount", "+1.2K <sprite index=0>", 90, FontStyle.Bold, new Color(1f, 0.95f, 0.7f), TextAnchor.MiddleCenter);
        text.rectTransform.sizeDelta = new Vector2(500, 120);
        text.gameObject.AddComponent<Outline>(); // as the level's coin bursts: legible on any ground
        // Passing true keeps the world placement set above while the text moves with its target
        // from then on.
        if (target is not null) canvas.transform.SetParent(target.transform, true);
    }

    /// <summary>
    /// The size delta is added to the span between the anchors: anchors 0 to 1 across a 720 wide
    /// parent with -40 give 680, while equal anchors make it the size itself. The position is the
    /// pivot's offset from the anchors.
    /// </summary>
    private static RectTransform Box(Component parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 sizeDelta)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        var rect = RectTransform.Of(go);
        rect.anchorMin = anchorMin;
        rect.anchorMax = anchorMax;
        rect.pivot = pivot;
        rect.anchoredPosition = position;
        rect.sizeDelta = sizeDelta;
        return rect;
    }

    /// <summary>
    /// Sets the edges as offsets from the anchors, so the anchors must be written first. offsetMin
    /// moves the lower left corner and offsetMax the upper right, where negative values go inward.
    /// </summary>
    private static void Place(Graphic graphic, Vector2 anchorMin, Vector2 anchorMax, Vector2 offsetMin, Vector2 offsetMax)
    {
        var rect = graphic.rectTransform;
        rect.anchorMin = anchorMin;
        rect.anchorMax = anchorMax;
        rect.offsetMin = offsetMin;
        rect.offsetMax = offsetMax;
    }

    /// <summary>
    /// Reuses an Image already on the object, so a second call restyles it instead of adding
    /// another. The radius is in canvas units.
    /// </summary>
    private static Image Panel(Component on, Color color, float radius)
    {
        var image = on.gameObject.GetComponent<Image>() ?? on.gameObject.AddComponent<Image>();
        image.color = color;
        image.cornerRadius = radius;
        return image;
    }

    /// <summary>
    /// Leaves the rectangle at its defaults; the caller sets it with Place or sizeDelta, or leaves
    /// it to a layout group.
    /// </summary>
    private static Text Label(Component parent, string name, string content, int size, FontStyle style, Color color, TextAnchor alignment)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        var text = go.AddComponent<Text>();
        text.text = content;
        text.fontSize = size;
        text.fontStyle = style;
        text.color = color;
        text.alignment = alignment;
        return text;
    }
}
