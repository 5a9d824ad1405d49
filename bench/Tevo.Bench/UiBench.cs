/*
 * Builds a screen of panels, rows and labels in code and times it idle, dragged, switched to
 * Arabic, and with very long label texts. The scene's load callback runs Build, and the later
 * stages work on the panels it leaves behind, so they must come before the process is reset.
 * Pointer input is injected: a change is queued, NextFrame is called, and only then is the loop
 * stepped. The workshop benchmark runs last, after the reset.
 */
using Microsoft.Xna.Framework;
using Tevo.Engine.Drawing;
using Tevo.Engine.Loop;
using Tevo.Engine.Scene;
using Tevo.Engine.UI;

namespace Tevo.Bench;

/// <summary>A screen of 300 widgets (100 rows of a background, an icon and a label) in four panels, one of them a clipped
/// scrolling list: CPU time of the interface's layout and draw list, of its hand-over to the drawing system, and of
/// whole frames, with bytes allocated per frame, while nothing changes.</summary>
public static class UiBench
{
    const int Rows = 100;
    const int WarmupFrames = 240;
    const int MeasuredFrames = 2000;
    const float FrameTime = 1f / 60f;

    public static void Run()
    {
        var loop = GameProcess.Reset();
        Log.ToConsole = false;
        // The screen size is set before the scene loads, so that the interface is built and laid
        // out for 1280 x 720 from its first frame.
        Screen.width = 1280;
        Screen.height = 720;
        SceneManager.Register("UiBench", _ => Build());
        SceneManager.LoadScene("UiBench");
        for (int i = 0; i < WarmupFrames; i++) loop.Step(FrameTime);

        // Counted from the live panels, so the printed line shows what was really measured. Build
        // makes 100 rows of two sprites and one label. A quad takes four vertices, hence the
        // division by 4.
        int widgets = 0, labels = 0;
        foreach (var p in UIPanel.list)
            foreach (var w in p.widgetList) { widgets++; if (w is UILabel) labels++; }
        Console.WriteLine($"ui: {widgets} widgets ({labels} labels) in {UIPanel.list.Count} panels, {UIDrawList.current.vertexCount / 4} quads in {UIDrawList.current.batchCount} batches");

        FrameStats.Measure("ui: layout and draw list of the whole screen, nothing changing", WarmupFrames, MeasuredFrames, UISystem.BuildDrawList);
        FrameStats.Measure("ui: layout, draw list and hand-over to the drawing system", WarmupFrames, MeasuredFrames, () =>
        {
            UISystem.BuildDrawList();
            DrawingSystem.BuildFrame();
        });
        FrameStats.Measure("ui: whole frames (input, buttons, scroll view, layout, drawing lists)", WarmupFrames, MeasuredFrames, () => loop.Step(FrameTime));

        // A drag in progress: the pointer held on the scrolling list and moved every frame, so every frame sends the
        // drag notifications and moves the list.
        var input = new UIInjectedInput();
        // Replaces the provider that Build installed, because the benchmark needs a reference of
        // its own to feed the pointer through.
        UICamera.inputProvider = input;
        // The x is half the screen width plus the fourth panel's offset in Build, 640 + 480, and
        // the y is half the height.
        var over = new Vector2(1120, 360);
        input.MoveMouse(over);
        input.MouseDown();
        input.NextFrame();
        loop.Step(FrameTime);
        int step = 0;
        FrameStats.Measure("ui: whole frames with a drag in progress", WarmupFrames, MeasuredFrames, () =>
        {
            // Even steps put the pointer 12 units off and odd steps bring it back. It therefore
            // moves on each frame, the first one included, yet never drifts away over thousands of
            // frames.
            input.MoveMouse(over + new Vector2(0, (step++ & 1) == 0 ? 12 : 0));
            input.NextFrame();
            loop.Step(FrameTime);
        });
        // Read while the button is still held, so the output tells whether the measured frames
        // really had a drag in progress.
        Console.WriteLine($"ui: dragging {UICamera.isDragging}");
        // The button is released and a frame stepped before the next stage, whose first
        // measurement is of an idle screen.
        input.MouseUp();
        input.NextFrame();
        loop.Step(FrameTime);
        // Arabic relabels the panels still on screen and LongText hangs its labels under the first
        // UI root, so both have to run before the reset below.
        Arabic(loop, input, over);
        LongText();
        GameProcess.Reset();
        WorkshopBench.Run();
    }

    /// <summary>The same screen in Arabic: every label shaped right to left in the Arabic face with its fallbacks, the
    /// change of language timed, then idle frames and a drag as above.</summary>
    static void Arabic(GameLoop loop, UIInjectedInput input, Vector2 over)
    {
        // When the data file is not found, the bare file name is handed to the loader instead.
        string Face(string f) => UIFont.FindDataFile("fonts/" + f) ?? f;
        var font = UIFont.Load(Face("NotoSansArabic-Regular.ttf"), Face("NotoSans-Regular.ttf"));
        var labels = new List<UILabel>();
        foreach (var p in UIPanel.list)
            foreach (var w in p.widgetList)
                if (w is UILabel l) labels.Add(l);
        // The strings are shaped before the stopwatch starts, so the time printed covers the font
        // replacement, the text assignments and one frame, but not the shaping. The number in each
        // text varies by row: i = 30 gives 1110 % 1000 = 110.
        var texts = new string[labels.Count];
        for (int i = 0; i < texts.Length; i++)
            texts[i] = Tevo.Localisation.ArabicShaper.Shape($"الصف {i + 1}: الإعدادات والقيم {(i * 37 % 1000)}");
        var watch = System.Diagnostics.Stopwatch.StartNew();
        // The labels carry no font setting from Build, so the change of face is made once, on the
        // default font, rather than label by label.
        UIFont.defaultFont.replacement = font;
        for (int i = 0; i < labels.Count; i++) labels[i].text = texts[i];
        loop.Step(FrameTime);
        Console.WriteLine($"ui: {labels.Count} labels switched to Arabic and laid out in one frame: {watch.Elapsed.TotalMilliseconds:0.0} ms");
        FrameStats.Measure("ui: whole frames in Arabic, nothing changing", WarmupFrames, MeasuredFrames, () => loop.Step(FrameTime));
        input.MoveMouse(over);
        input.MouseDown();
        input.NextFrame();
        loop.Step(FrameTime);
        int step = 0;
        FrameStats.Measure("ui: whole frames in Arabic with a drag in progress", WarmupFrames, MeasuredFrames, () =>
        {
            input.MoveMouse(over + new Vector2(0, (step++ & 1) == 0 ? 12 : 0));
            input.NextFrame();
            loop.Step(FrameTime);
        });
        input.MouseUp();
        input.NextFrame();
        loop.Step(FrameTime);
        // Undoes the replacement, which sits on a shared static font and would otherwise outlast
        // this method.
        UIFont.defaultFont.replacement = null;
    }

    /// <summary>The longest text a label lays out, in a box it must shrink into: the first layout draws every glyph
    /// at the sizes tried; a text of a megabyte is cut to the same length.</summary>
    static void LongText()
    {
        var font = UIFont.Load(UIFont.FindDataFile("fonts/NotoSans-Regular.ttf") ?? "NotoSans-Regular.ttf",
            UIFont.FindDataFile("fonts/WenQuanYiMicroHei.ttf") ?? "WenQuanYiMicroHei.ttf");
        // Both faces opened before the clock runs: opening a font is not laying out.
        font.GetGlyph('a', 24, out _);
        font.GetGlyph(0x4E00, 24, out _);
        // The fixed seed makes the texts the same on each run. The three cases draw from this one
        // generator in turn, so reordering them changes their texts.
        var random = new Random(3);
        foreach (var (what, length, cjk) in new[] { ("latin", UILabel.MaxTextLength, false), ("cjk", UILabel.MaxTextLength, true), ("cjk, a megabyte", 1 << 20, true) })
        {
            var chars = new char[length];
            // Latin text gets a space at every seventh place (i = 6, 13, 20), which makes words of
            // six letters. The other kind has no spaces and draws from 6,000 code points, 0x4E00
            // to 0x656F, so it needs far more distinct glyphs.
            for (int i = 0; i < length; i++) chars[i] = cjk ? (char)(0x4E00 + random.Next(6000)) : i % 7 == 6 ? ' ' : (char)('a' + random.Next(26));
            var go = new GameObject("Long " + what) { layer = 20 };
            go.transform.SetParent(UIRoot.first!.transform, false);
            var label = go.AddComponent<UILabel>();
            label.font = font;
            label.fontSize = 64;
            label.overflowMethod = UILabel.Overflow.ShrinkContent;
            label.SetDimensions(300, 60);
            var watch = System.Diagnostics.Stopwatch.StartNew();
            // ProcessText is called directly instead of stepping the loop, so the time belongs to
            // this label alone. The clock also covers the string's creation and its assignment.
            label.text = new string(chars);
            label.ProcessText();
            double first = watch.Elapsed.TotalMilliseconds;
            var again = new List<double>();
            for (int k = 0; k < 9; k++)
            {
                // Sizes run from 63 down to 55, so each pass asks for a size that differs from the
                // one before and none repeats an earlier request.
                label.fontSize = 63 - k;
                watch.Restart();
                label.ProcessText();
                again.Add(watch.Elapsed.TotalMilliseconds);
            }
            // With nine sorted samples, index 4 is the median and the last one is the worst.
            again.Sort();
            Console.WriteLine($"ui: a {length:n0}-character {what} text shrunk into 300x60: first layout {first:0.0} ms, " +
                              $"again from another size {again[4]:0.0} ms median, {again[^1]:0.0} ms worst (final size {label.finalFontSize})");
        }
    }

    /// <summary>
    /// Runs inside LoadScene as the scene's build callback. The default font is set first, because
    /// the labels made below are given none of their own.
    /// </summary>
    static void Build()
    {
        UIFont.defaultFont = UIFont.Load(UIFont.FindDataFile("fonts/NotoSans-Regular.ttf") ?? "NotoSans-Regular.ttf");
        var rootGo = new GameObject("UI Root") { layer = 20 };
        rootGo.AddComponent<UIRoot>();
        var cam = Child(rootGo, "Camera");
        cam.AddComponent<UICamera>();
        // An injected provider with nothing queued stands in for the real pointer, so the idle
        // measurements do not depend on the machine's mouse.
        UICamera.inputProvider = new UIInjectedInput();

        // Three plain panels of 20 rows each and a clipped, scrolling list of 40.
        for (int p = 0; p < 4; p++)
        {
            var panelGo = Child(rootGo, "Panel " + p);
            // The four panels stand 320 apart, at x = -480, -160, 160 and 480.
            panelGo.transform.localPosition = new Vector3(-480 + p * 320, 0, 0);
            var panel = panelGo.AddComponent<UIPanel>();
            panel.depth = p;
            // Three panels of 20 rows and one of 40 make the 100 that Rows names. Changing one of
            // these numbers means changing the constant as well.
            int rows = p == 3 ? 40 : 20;
            GameObject content = panelGo;
            if (p == 3)
            {
                panel.clipping = UIPanel.Clipping.SoftClip;
                panel.baseClipRegion = new Vector4(0, 0, 300, 600);
                panel.clipSoftness = new Vector2(0, 10);
                var view = panelGo.AddComponent<UIScrollView>();
                view.movement = UIScrollView.Movement.Vertical;
                // The list's rows go under a child of their own instead of directly under the
                // clipped panel. Its offset of -150, 300 is half of the 300 x 600 clip region.
                content = Child(panelGo, "Rows");
                content.AddComponent<UITable>().columns = 1;
                content.transform.localPosition = new Vector3(-150, 300, 0);
            }
            for (int r = 0; r < rows; r++)
            {
                var row = Child(content, $"Row {p}.{r}");
                // Rows are 28 high and 30 apart, which leaves a gap of 2: the first is at y = 280,
                // the second at 250.
                row.transform.localPosition = new Vector3(-140, 280 - r * 30, 0);
                var bg = row.AddComponent<UISprite>();
                bg.atlas = UIDefaultSkin.Atlas;
                bg.spriteName = UIDefaultSkin.Button;
                bg.type = UISprite.Type.Sliced;
                bg.pivot = UIWidget.Pivot.TopLeft;
                bg.SetDimensions(280, 28);
                bg.color = new Color(46, 62, 84);
                row.AddComponent<UIBoxCollider>();
                bg.autoResizeBoxCollider = true;
                // The collider was added after SetDimensions had run, so it is fitted to the
                // sprite here by an explicit call.
                bg.ResizeCollider();
                row.AddComponent<UIButton>();
                // Only rows of the clipped list get the drag component, so a press on one of them
                // can scroll the view. Rows in the plain panels have no view to move.
                if (p == 3) row.AddComponent<UIDragScrollView>();
                var icon = Child(row, "Icon").AddComponent<UISprite>();
                icon.atlas = UIDefaultSkin.Atlas;
                icon.spriteName = UIDefaultSkin.Circle;
                icon.SetDimensions(18, 18);
                icon.depth = 1;
                icon.transform.localPosition = new Vector3(16, -14, 0);
                var label = Child(row, "Label").AddComponent<UILabel>();
                label.fontSize = 16;
                label.overflowMethod = UILabel.Overflow.ResizeFreely;
                label.pivot = UIWidget.Pivot.Left;
                // Numbering runs on across the panels: p = 3, r = 39 gives 60 + 39 + 1 = 100.
                label.text = $"Row {p * 20 + r + 1}: settings and [ffd080]values[-]";
                label.depth = 2;
                label.transform.localPosition = new Vector3(34, -14, 0);
            }
        }
    }

    /// <summary>
    /// Puts each new object on layer 20, the same as the root, and parents it at once, so positions
    /// set afterwards through localPosition are relative to the parent.
    /// </summary>
    static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name) { layer = 20 };
        go.transform.SetParent(parent.transform, false);
        return go;
    }
}
