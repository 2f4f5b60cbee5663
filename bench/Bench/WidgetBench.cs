using System.Numerics;
using BenchmarkDotNet.Attributes;
using SevenAges.Engine;
using SevenAges.Engine.Ui;
using SevenAges.Game;

namespace SevenAges.Bench;

/// <summary>
/// A screen of 200 of the game's widgets with text: shiny buttons of every colour, labelled bars, resource
/// labels, switches, mirrored texts and a finished teletype, in flexbox rows on a modal frame. One whole idle
/// frame with layout, the widgets' per-frame steps and drawing (target: under 1 ms, no allocation); and a
/// frame in which every bar moves and every button changes its label.
/// </summary>
[MemoryDiagnoser]
public class WidgetBench
{
    World world = null!;
    readonly List<ShinyButton> buttons = new();
    readonly List<UIFilledBar> bars = new();
    readonly string[] labels = { "Build", "Upgrade" };
    int tick;

    [GlobalSetup]
    public void Setup()
    {
        world = BenchCanvas.NewWorld(out var root);
        var frame = WidgetFactory.CreateModal(root, UIColor.DarkPurple, 740, 1320);
        var column = WidgetFactory.NewRect("Column", frame.transform, 700, 1280);
        var flexColumn = column.gameObject.AddComponent<UIFlexbox>();
        flexColumn.flexDirection = FlexDirection.Column;
        int made = 0;
        var colors = Enum.GetValues<UIColor>();
        for (int row = 0; made < 200; row++)
        {
            var line = WidgetFactory.NewRect("Row " + row, column, 700, 50);
            var flex = line.gameObject.AddComponent<UIFlexbox>();
            flex.contentSpacing = ContentSpacing.SpaceBetween;
            flex.spacing = 8;
            for (int k = 0; k < 5 && made < 200; k++, made++)
            {
                switch (made % 6)
                {
                    case 0:
                    case 1:
                    case 2:
                        buttons.Add(WidgetFactory.CreateShinyButton(line, "Build " + made, colors[made % colors.Length], 120, 44));
                        break;
                    case 3:
                        var bar = WidgetFactory.CreateFilledBar(line, 120, 30);
                        bar.fillAmt = 0.4f;
                        bar.label = made + "%";
                        bars.Add(bar);
                        break;
                    case 4:
                        var d = WidgetFactory.CreateResourceDisplay(line, 40);
                        d.resource = new GameResource { type = GameResourceType.Gold, amount = 1200 + made };
                        d.UpdateText();
                        break;
                    default:
                        var t = WidgetFactory.CreateText(line, "Label", "", 26, WidgetFactory.lightText);
                        t.gameObject.AddComponent<MultiText>().text = "Age " + made;
                        break;
                }
            }
        }
        WidgetFactory.CreateSwitch(root, true);
        var teletype = WidgetFactory.CreateTeletype(root, "A finished line of text.");
        teletype.Play();
        teletype.Stop();
        BenchCanvas.Settle(world, 10);
    }

    [GlobalCleanup]
    public void Cleanup() => world.Dispose();

    [Benchmark]
    public void IdleFrame() => world.Step(1f / 60f);

    [Benchmark]
    public void FrameWithEveryBarAndLabelChanged()
    {
        tick++;
        var label = labels[tick & 1];
        foreach (var b in buttons) b.label = label;
        foreach (var bar in bars) bar.fillAmt = (tick & 1) == 0 ? 0.25f : 0.75f;
        world.Step(1f / 60f);
    }
}
