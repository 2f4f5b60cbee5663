using SevenAges.Engine;

namespace SevenAges.Game;

/// <summary>A screenshot a report carries: the picture (for the form's thumbnail) and the PNG that is sent.</summary>
public sealed record UserReportScreenshot(Texture2D picture, byte[] png);
