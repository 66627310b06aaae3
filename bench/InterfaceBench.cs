/*
 * Builds one canvas with a panel of rows and drives it through four measured phases in the same
 * world: pointer moves, label changes, taps and pinches. Each phase makes its scripted input or
 * change first and then steps the host, so that the step handles it. The frame counter runs on
 * through all the phases and the panel keeps the state the phase before left, so their order
 * affects what each one starts from.
 */
using System.Numerics;
using Aftermath.Engine;

namespace Aftermath.Bench;

/// <summary>
/// Frame cost of a phone-sized interface (a column of 20 upgrade rows, each a row layout with labels and a
/// button, fitted by a VerticalBox): a steady frame with the pointer moving, a frame whose label changes (one layout
/// rebuild), a tap on a button, and a two-finger pinch; ms and bytes per frame.
/// </summary>
public sealed class InterfaceBench : IBench
{
    private const int Rows = 20;

    public string Name => "interface";

    public string Description => "20-row upgrade panel: steady, relayout, tap and pinch frames, ms and bytes per frame";

    public void Run(BenchReport report)
    {
        using var host = new HeadlessHost(new WorldOptions());
        var input = new InputScript(host);
        var (label, button) = Build();
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        host.Step(3);

        int frame = 0;
        var (ms, bytes) = Measure.Frames(() =>
        {
            input.MoveTo(new Vector2(100 + frame++ % 500, 640));
            host.Step();
        }, warmup: 120, frames: 1200);
        report.Figure("steady_ms_per_frame", ms, "ms");
        report.Figure("steady_bytes_per_frame", bytes, "bytes");

        string[] texts = ["Rescue crew 1", "Rescue crew 22", "Rescue crew 333"];
        var rebuilder = LayoutRebuilder.Of(host.World);
        int rebuilds = 0;
        (ms, bytes) = Measure.Frames(() =>
        {
            // Neighbouring texts differ, so the label gets a new value in each frame and the
            // layout has something to redo.
            label.text = texts[frame++ % texts.Length];
            host.Step();
            rebuilds += rebuilder.LastPassRebuilds;
        }, warmup: 120, frames: 1200);
        report.Figure("relayout_ms_per_frame", ms, "ms");
        report.Figure("relayout_bytes_per_frame", bytes, "bytes");
        // The sum includes the warm-up frames, so the divisor is 120 + 1200 and must follow both
        // numbers if they change.
        report.Figure("relayout_roots_per_frame", rebuilds / 1320.0, "roots");

        // Read once, after the last label change, and used for every tap.
        var centre = button.rectTransform.GetScreenRect().center;
        (ms, bytes) = Measure.Frames(() =>
        {
            // Press and release fall in separate frames, so a tap takes two. The 1,320 frames,
            // warm-up included, make 660 pairs and end on a release, which leaves no press held
            // when the pinch begins.
            if (frame++ % 2 == 0) input.Press(centre);
            else input.Release();
            host.Step();
        }, warmup: 120, frames: 1200);
        report.Figure("tap_ms_per_frame", ms, "ms");
        report.Figure("tap_bytes_per_frame", bytes, "bytes");
        report.Figure("clicks", clicks, "clicks");

        var fingers = new List<Finger>();
        float pinch = 0f;
        (ms, bytes) = Measure.Frames(() =>
        {
            // The fingers stand 200 to 598 units apart around x = 360, parting by 2 a frame and
            // jumping back to 200 when the remainder wraps.
            float spread = 100 + frame++ % 200;
            input.Touch(1, new Vector2(360 - spread, 900));
            input.Touch(2, new Vector2(360 + spread, 900));
            host.Step();
            TouchInput.GetFingers(fingers, ignoreStartedOverGui: true);
            pinch += TouchInput.GetPinchScale(fingers);
        }, warmup: 120, frames: 1200);
        report.Figure("pinch_ms_per_frame", ms, "ms");
        report.Figure("pinch_bytes_per_frame", bytes, "bytes");
        _ = pinch;
    }

    private static (Text Label, Button Button) Build()
    {
        var canvas = new GameObject("canvas").AddComponent<Canvas>();
        canvas.gameObject.AddComponent<CanvasScaler>();
        var panel = Child(canvas, "panel");
        panel.anchorMin = new Vector2(0, 0);
        panel.anchorMax = new Vector2(1, 0);
        panel.pivot = new Vector2(0.5f, 0);
        // The anchors span the parent's width, so -40 makes the panel 40 units narrower than the
        // parent; they share the bottom edge, so 100 is a plain height.
        panel.sizeDelta = new Vector2(-40, 100);
        panel.gameObject.AddComponent<Image>().cornerRadius = 30;
        var column = panel.gameObject.AddComponent<VerticalLayoutGroup>();
        column.spacing = 8;
        column.childForceExpandHeight = false;
        panel.gameObject.AddComponent<VerticalBox>();
        Text? first = null;
        Button? firstButton = null;
        for (int i = 0; i < Rows; i++)
        {
            var row = Child(panel, "row");
            row.gameObject.AddComponent<Image>();
            var layout = row.gameObject.AddComponent<HorizontalLayoutGroup>();
            layout.spacing = 10;
            var label = Child(row, "label").gameObject.AddComponent<Text>();
            label.text = "Rescue crew";
            var price = Child(row, "price").gameObject.AddComponent<Text>();
            price.text = "1,250 <sprite index=0>";
            var buy = Child(row, "buy");
            buy.gameObject.AddComponent<Image>();
            var button = buy.gameObject.AddComponent<Button>();
            buy.gameObject.AddComponent<LayoutElement>().preferredWidth = 160;
            // Only the first row's label and button are kept, and the return below needs Rows to
            // be at least 1 for them to be non-null.
            first ??= label;
            firstButton ??= button;
        }
        return (first!, firstButton!);
    }

    private static RectTransform Child(Component parent, string name)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        return RectTransform.Of(go);
    }
}
