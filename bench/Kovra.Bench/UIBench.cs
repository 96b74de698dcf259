/*
 * Measures the cost of a UI frame on a headless host. Setup builds one canvas holding a scrolling
 * column of buttons and a grid of mixed controls, then calls Frame to warm up. Each Frame moves
 * the pointer before stepping the host, so that step sees the new position.
 */
using BenchmarkDotNet.Attributes;
using Kovra.Engine;
using Microsoft.Xna.Framework;

namespace Kovra.Bench;

/// <summary>A busy screen of 300 widgets: layout, pointer events and the draw list, one frame per call.</summary>
[MemoryDiagnoser]
public class UIBench
{
    private GameHost _host = null!;
    private UIModule _ui = null!;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _host = new GameHost(new HostOptions { ScreenWidth = 1280, ScreenHeight = 720 });
        _ui = _host.GetModule<UIModule>();
        var canvas = UIFactory.Canvas("Bench");
        var sr = UIFactory.ScrollView(canvas, new Vector2(900, 1000), out var content);
        var v = content.gameObject.AddComponent<VerticalLayoutGroup>();
        v.spacing = 6; v.childForceExpandWidth = true; v.padding = RectOffset.All(8);
        // The rows need 60 * 70 + 59 * 6 + 16 = 4570 units, far more than the 1000 high view, so
        // the content's height must follow its layout.
        content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        int widgets = 0;
        for (int i = 0; i < 60; i++)
        {
            var b = UIFactory.Button(content, $"Row {i} <b>bold</b> <color=#E87830>accent</color>", new Vector2(0, 70)); // panel, button, label
            b.gameObject.AddComponent<LayoutElement>().preferredHeight = 70;
            widgets += 3;
        }
        var side = UIFactory.Panel(canvas, "Side", new Vector2(800, 1000), UITheme.Parchment, UITheme.ParchmentEdge);
        side.rectTransform.At(new Vector2(1, 0.5f), new Vector2(-20, 0), new Vector2(800, 1000));
        var grid = side.gameObject.AddComponent<GridLayoutGroup>();
        grid.cellSize = new Vector2(180, 70); grid.spacing = new Vector2(8, 8);
        grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount; grid.constraintCount = 4;
        // The rows count for 180; each toggle, slider and label trio adds 12, so ten trios (i = 0
        // to 29) land exactly on 300.
        for (int i = 0; widgets < 300; i++)
        {
            if (i % 3 == 0) { UIFactory.Toggle(side, "T" + i); widgets += 5; }
            else if (i % 3 == 1) { UIFactory.Slider(side, new Vector2(180, 40), 0, 10, i % 10); widgets += 6; }
            else { UIFactory.Label(side, "Label " + i, 28); widgets += 1; }
        }
        // Runs the first layouts here, outside the measured calls.
        for (int i = 0; i < 10; i++) Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public int Frame()
    {
        // the pointer sweeps across the screen so hover changes every few frames
        _frame++;
        // The two axes wrap separately: x at frame 35 (1295 becomes 15), y at frame 32 (736
        // becomes 16).
        float x = _frame * 37 % 1280, y = _frame * 23 % 720;
        _host.Input.MovePointer(new Vector2(x, y));
        _host.Step();
        return _host.DrawList.Count;
    }
}
