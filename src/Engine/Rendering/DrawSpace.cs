namespace SevenAges.Engine;

/// <summary>World commands are seen through each camera; screen commands are in window pixels (origin bottom-left, y up).</summary>
public enum DrawSpace : byte { World, Screen }
