/*
 * Setup lays out the paragraph once; LayoutParagraph repeats that whole layout, while
 * DrawUnchanged offers the same text and settings to Update and adds the result to a draw list.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using SevenAges.Engine;

namespace SevenAges.Bench;

/// <summary>Laying out a paragraph of rich text, and adding an unchanged layout to the draw list (no allocation).</summary>
[MemoryDiagnoser]
public class RenderTextBench
{
    const string Text = "<b>Seven Ages</b> begins with a <#ffcc00>spark</color> and a <link=\"help\">question</link>. " +
        "Every age adds new <size=+6>tools</size>, new <u>dangers</u> and a longer view of the stars.";
    readonly TextLayout layout = new();
    readonly DrawList list = new();
    TextSettings settings;

    [GlobalSetup]
    public void Setup()
    {
        settings = new TextSettings { fontSize = 32, box = new Rect(0, 0, 600, 400), alignment = TextAlignment.Center };
        layout.Layout(Text, settings);
    }

    [Benchmark]
    public int LayoutParagraph()
    {
        layout.Layout(Text, settings);
        return layout.characterCount;
    }

    [Benchmark]
    public int DrawUnchanged()
    {
        // The list is kept between calls, so without this clear each call would add another
        // paragraph and the returned count would keep growing.
        list.Clear();
        layout.Update(Text, settings);
        list.AddText(Matrix3x2.Identity, layout, Color.white);
        return list.Count;
    }
}
