using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace SevenAges.Engine.Raylib;

/// <summary>Draws a world's finished draw list into the window; owns the GPU copies of textures and fonts.</summary>
sealed class RaylibPainter : IDisposable
{
    public void Paint(World world, int width, int height)
    {
        RL.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
    }

    public void Dispose() { }
}
