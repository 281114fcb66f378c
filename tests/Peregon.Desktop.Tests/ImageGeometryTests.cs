using Microsoft.Xna.Framework;
using Peregon.Desktop.Ui;

namespace Peregon.Desktop.Tests;

public sealed class ImageGeometryTests
{
    [Fact]
    public void Nine_slice_keeps_scaled_corners_and_stretches_the_middle()
    {
        // A 30x30 sprite at (10, 20) of its texture with 10 px borders, drawn 200x100 at scale 2.
        var patches = new ImagePatch[9];
        int n = ImageGeometry.NineSlice(new RectangleF(0, 0, 200, 100), new Rectangle(10, 20, 30, 30), (10, 10, 10, 10), 2f, patches);
        Assert.Equal(9, n);
        var topLeft = patches[0];
        Assert.Equal(new RectangleF(0, 0, 20, 20), topLeft.Dest);
        Assert.Equal(new Rectangle(10, 20, 10, 10), topLeft.Source);
        var centre = patches[4];
        Assert.Equal(new RectangleF(20, 20, 160, 60), centre.Dest);
        Assert.Equal(new Rectangle(20, 30, 10, 10), centre.Source);
        var bottomRight = patches[8];
        Assert.Equal(new RectangleF(180, 80, 20, 20), bottomRight.Dest);
        Assert.Equal(new Rectangle(30, 40, 10, 10), bottomRight.Source);
        // Together the patches cover the box exactly once.
        Assert.Equal(200f * 100f, patches.Take(n).Sum(p => p.Dest.Width * p.Dest.Height), 2);
    }

    [Fact]
    public void Nine_slice_shrinks_borders_that_do_not_fit_and_drops_empty_parts()
    {
        // Left 10 and right 30 at scale 1 in a 20 px wide box: they become 5 and 15, with no middle column.
        var patches = new ImagePatch[9];
        int n = ImageGeometry.NineSlice(new RectangleF(0, 0, 20, 100), new Rectangle(0, 0, 50, 50), (10, 0, 30, 0), 1f, patches);
        Assert.Equal(2, n);
        Assert.Equal(5, patches[0].Dest.Width, 3);
        Assert.Equal(15, patches[1].Dest.Width, 3);
        Assert.Equal(100, patches[0].Dest.Height, 3);
    }

    [Theory]
    [InlineData(0.25f, 25f, 10)]
    [InlineData(1f, 100f, 40)]
    [InlineData(0f, 0f, 0)]
    [InlineData(1.5f, 100f, 40)]
    [InlineData(-1f, 0f, 0)]
    public void Filled_shows_the_left_part_of_box_and_sprite(float amount, float width, int sourceWidth)
    {
        var p = ImageGeometry.FillHorizontal(new RectangleF(10, 10, 100, 20), new Rectangle(0, 0, 40, 8), amount);
        Assert.Equal(width, p.Dest.Width, 3);
        Assert.Equal(10f, p.Dest.X);
        Assert.Equal(sourceWidth, p.Source.Width);
    }

    [Theory]
    [InlineData(100, 50, 0, 50, 200, 100)]   // wide sprite in a square box: full width, centred vertically
    [InlineData(50, 100, 50, 0, 100, 200)]   // tall sprite: full height, centred horizontally
    [InlineData(10, 10, 0, 0, 200, 200)]
    public void Preserve_aspect_fits_the_sprite_centred(int sw, int sh, float x, float y, float w, float h)
    {
        var r = ImageGeometry.PreserveAspect(new RectangleF(0, 0, 200, 200), sw, sh);
        Assert.Equal(new RectangleF(x, y, w, h), r);
    }
}
