/*
 * Checks that RawImageTextures.Premultiply scales each colour byte by its pixel's alpha and keeps
 * the alpha: 200 × 128 / 255 is 100.4, stored as 100.
 */
using Valtorin.Engine.Rendering;

namespace Valtorin.Engine.Tests.Drawing;

public class RawImageTexturesTests
{
    [Fact]
    public void Straight_alpha_is_premultiplied_for_upload_and_opaque_pixels_are_kept()
    {
        byte[] straight = { 200, 100, 50, 255, 200, 100, 50, 128, 255, 255, 255, 0 };
        byte[] out_ = new byte[straight.Length];
        RawImageTextures.Premultiply(straight, out_);
        Assert.Equal(new byte[] { 200, 100, 50, 255, 100, 50, 25, 128, 0, 0, 0, 0 }, out_);
    }
}
