namespace SevenAges.Game.Galaxy;

/// <summary>Stockpile arithmetic that stops at the int limits instead of wrapping in a long game.</summary>
static class Saturating
{
    public static int Add(int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue);
    public static int Sub(int a, int b) => (int)Math.Clamp((long)a - b, int.MinValue, int.MaxValue);
}
