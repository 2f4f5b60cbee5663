namespace SevenAges.Engine;

/// <summary>What a camera does to its viewport before drawing.</summary>
public enum CameraClearFlags { SolidColor, Nothing }
