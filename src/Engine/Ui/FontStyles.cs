namespace SevenAges.Engine.Ui;

/// <summary>Base style of a whole text (rich-text tags can add to it).</summary>
[Flags]
public enum FontStyles { Normal = 0, Bold = 1, Underline = 4 }
