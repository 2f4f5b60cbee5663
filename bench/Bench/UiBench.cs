/*
 * Times one step of a UI world in two states: untouched, and just after the labels' text was
 * replaced. Setup builds the scroll view row by row and keeps the texts to be changed in a list;
 * both benchmarks then step that same world, so its widgets carry over from one call to the next
 * and only the text differs.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using SevenAges.Engine;
using SevenAges.Engine.Ui;

namespace SevenAges.Bench;

/// <summary>
/// A screen of 200 widgets with text (buttons, toggles, sliders, labelled icons, input fields in layout
/// groups inside a scroll view): one whole idle frame, with layout, pointer handling and drawing
/// (target: under 1 ms, no allocation); and a frame in which every label's text changes.
/// </summary>
[MemoryDiagnoser]
public class UiBench
{
    World world = null!;
    /// <summary>
    /// Filled once in setup and only read afterwards. The input fields' text is not in it, so
    /// "Player" stays put in both benchmarks.
    /// </summary>
    readonly List<UIText> labels = new();
    int tick;

    [GlobalSetup]
    public void Setup()
    {
        world = BenchCanvas.NewWorld(out var root);
        var scroll = DefaultControls.CreateScrollView(root);
        var srt = scroll.rectTransform!;
        // Anchors at opposite corners with a zero size delta make the scroll view fill its parent.
        srt.anchorMin = Vector2.Zero;
        srt.anchorMax = Vector2.One;
        srt.sizeDelta = Vector2.Zero;
        int made = 0;
        for (int row = 0; made < 200; row++)
        {
            var line = (RectTransform)GameObject.NewRect("Row " + row, scroll.content).transform;
            var h = line.gameObject.AddComponent<HorizontalLayoutGroup>();
            h.spacing = 10;
            line.gameObject.AddComponent<LayoutElement>().preferredHeight = 100;
            // Both limits are needed: k ends the row after four passes, and made stops the
            // building at 200 even in mid-row.
            for (int k = 0; k < 4 && made < 200; k++, made++)
            {
                switch (made % 5)
                {
                    case 0: labels.Add(DefaultControls.CreateButton(line, "Build " + made).GetComponentInChildren<UIText>()!); break;
                    case 1: labels.Add(DefaultControls.CreateToggle(line, "Option " + made).GetComponentInChildren<UIText>()!); break;
                    case 2: DefaultControls.CreateSlider(line).value = 0.3f; labels.Add(DefaultControls.CreateText(line, "Level " + made, 28)); made++; break;
                    case 3:
                        var icon = DefaultControls.CreatePanel(line, "Icon", 40);
                        labels.Add(DefaultControls.CreateText(icon.transform, made.ToString(System.Globalization.CultureInfo.InvariantCulture), 30));
                        break;
                    default: DefaultControls.CreateInputField(line, "Name " + made).text = "Player"; break;
                }
            }
        }
        BenchCanvas.Settle(world, 5);
    }

    [GlobalCleanup]
    public void Cleanup() => world.Dispose();

    [Benchmark]
    public void IdleFrame() => world.Step(1f / 60f);

    [Benchmark]
    public void FrameWithEveryLabelChanged()
    {
        tick++;
        // The parity of tick flips on each call, so no label is given the text it already has:
        // tick 1 writes "Beta", tick 2 "Alpha". A constant string here would leave nothing changed
        // from the second call on.
        foreach (var l in labels) l.text = (tick & 1) == 0 ? "Alpha" : "Beta";
        world.Step(1f / 60f);
    }
}
