using SevenAges.Engine;
using SevenAges.Engine.Ui;

namespace SevenAges.Game;

/// <summary>
/// Mirrors <see cref="text"/> into every active text element on its object and below (collected when
/// enabled), in the frame after it changes. A banner writes its shadow and face through one of these.
/// </summary>
public sealed class MultiText : Component
{
    public string? text;
    string? _lastFrameText;
    readonly List<UIText> _textElements = new();
    readonly List<TextRenderer> worldTexts = new();

    protected override void OnEnable()
    {
        _textElements.Clear();
        _textElements.AddRange(GetComponentsInChildren<UIText>(false));
        worldTexts.Clear();
        worldTexts.AddRange(GetComponentsInChildren<TextRenderer>(false));
    }

    protected override void Update()
    {
        if (!string.Equals(text, _lastFrameText, StringComparison.Ordinal))
        {
            var t = text ?? "";
            for (int i = 0; i < _textElements.Count; i++)
                if (EngineObject.IsAlive(_textElements[i])) _textElements[i].text = t;
            for (int i = 0; i < worldTexts.Count; i++)
                if (EngineObject.IsAlive(worldTexts[i])) worldTexts[i].text = t;
        }
        _lastFrameText = text;
    }
}
