/*
 * Takes one byte a value, with High above a signed byte's 127.
 */
namespace SevenAges.Engine.Tests.Serialization;

public enum FixtureSmall : byte { Off, Low, High = 200 }
