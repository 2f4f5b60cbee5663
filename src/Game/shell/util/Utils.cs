namespace SevenAges.Game;

/// <summary>Small maths helpers.</summary>
public static class Utils
{
    /// <summary>Maps x linearly from [A, B] to [C, D]; not clamped.</summary>
    public static float Remap(float x, float A, float B, float C, float D) => (x - A) / (B - A) * (D - C) + C;

    public static bool Approximately(float a, float b, float epsilon) => MathF.Abs(a - b) < epsilon;
}
