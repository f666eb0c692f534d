using Quorvath.Platform.Rendering;

namespace Quorvath.Tests.Platform.Rendering;

public class GlowLimitTests
{
    [Theory]
    [InlineData(100f, 100f, 1f)]      // well within: as it is
    [InlineData(432f, 432f, 1f)]      // at the limit for 720 lines
    [InlineData(864f, 432f, 0.25f)]   // twice too wide: drawn at the limit, a quarter as bright
    [InlineData(float.PositiveInfinity, 432f, 0f)]  // at or behind the eye: not drawn
    public void A_glow_wider_than_the_limit_is_drawn_at_it_and_fades_as_it_grows(float across, float drawn, float fade)
    {
        Assert.Equal(drawn, GlowLimit.Clamp(across, 720, out var f), 3);
        Assert.Equal(fade, f, 3);
    }

    [Fact]
    public void Glows_covering_more_than_their_share_shrink_together_and_brighten_to_keep_their_light()
    {
        var screen = 1280.0 * 720;
        Assert.Equal(1f, GlowLimit.Shrink(GlowLimit.MaxScreens * screen, 1280, 720));
        var shrink = GlowLimit.Shrink(4 * GlowLimit.MaxScreens * screen, 1280, 720);
        Assert.Equal(0.5f, shrink, 3);
        // A quarter of the area at four times the alpha adds the same light, while alpha can still rise.
        Assert.Equal(0.4f, GlowLimit.Brighten(0.1f, shrink), 3);
        Assert.Equal(1f, GlowLimit.Brighten(0.5f, shrink));
    }
}
