/*
 * Checks how a material's saturation reaches the draw command as desaturation, and how a texture's
 * grey twin follows its pixels. The first test submits a renderer straight into a draw list, so no
 * frame has to run.
 */
using SevenAges.Engine;

namespace SevenAges.Engine.Tests.Rendering;

public sealed class SpriteSaturationTests
{
    [Theory]
    [InlineData(null, 0f)]
    [InlineData(1f, 0f)]
    [InlineData(0.25f, 0.75f)]
    [InlineData(0f, 1f)]
    [InlineData(-3f, 1f)]
    public void A_sprite_draws_with_its_materials_saturation(float? saturation, float desaturation)
    {
        using var world = new World();
        var r = new GameObject("Cell").AddComponent<SpriteRenderer>();
        r.sprite = Sprite.Create(new Texture2D(4, 4));
        // Null leaves the property unset, which covers the default. A saturation of 0.25 gives 1 -
        // 0.25 = 0.75, and -3 is held at 1.
        if (saturation is float s) r.material.SetFloat(SpriteRenderer.SaturationProperty, s);
        var list = new DrawList();
        r.Submit(list);
        Assert.Equal(desaturation, list.Commands[0].desaturation);
    }

    [Fact]
    public void The_grey_twin_keeps_alpha_and_follows_changes_to_the_pixels()
    {
        var t = new Texture2D(2, 1);
        t.SetPixel(0, 0, new Color(1f, 0f, 0f, 0.5f));
        t.Apply();
        var grey = t.greyscale.GetPixel(0, 0);
        Assert.Equal(grey.r, grey.g);
        Assert.Equal(0.5f, grey.a, 2);
        Assert.Equal(0.3f, grey.r, 2);
        t.SetPixel(0, 0, new Color(0f, 0f, 1f, 1f));
        t.Apply();
        // Blue weighs 0.11 where red weighed 0.3, so a stale twin would fail here.
        Assert.Equal(0.11f, t.greyscale.GetPixel(0, 0).r, 2);
    }
}
