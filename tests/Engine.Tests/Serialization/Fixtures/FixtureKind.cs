/*
 * Numbers its members from None at 0 to Food at 3.
 */
namespace SevenAges.Engine.Tests.Serialization;

public enum FixtureKind { None, Wood, Ore, Food }
