using Aventura.Desktop.Drawing;

namespace Aventura.Desktop.Tests;

/// <summary>The small round parts of a merged mesh drawn lighter than its largest one, never lighter than they would be drawn alone.</summary>
public class PartDetailTests
{
    [Theory]
    // mesh's detail, the part's share of the largest round part's size, the part's detail
    [InlineData(0, 1f, 0)]
    [InlineData(0, 0.01f, 0)]
    [InlineData(1, 1f, 1)]
    [InlineData(1, 0.26f, 1)]
    [InlineData(1, 0.25f, 2)]
    [InlineData(1, 0.0625f, 3)]
    [InlineData(2, 0.25f, 3)]
    [InlineData(2, 0.001f, 3)]
    [InlineData(3, 1f, 3)]
    [InlineData(2, 0f, 2)]
    public void A_part_a_quarter_the_size_takes_the_next_lighter_mesh(int detail, float share, int expected) =>
        Assert.Equal(expected, ShapeMeshes.PartDetail(detail, share * 2f, 2f));

    [Fact]
    public void A_part_is_never_drawn_lighter_than_it_would_be_on_its_own()
    {
        const float pixelsPerUnit = 623.5f;
        float[] sizes = [4f, 1f, 0.3f, 0.08f, 0.02f];
        float[] shares = [1f, 0.6f, 0.25f, 0.2f, 0.0625f, 0.05f, 0.01f];
        foreach (var largest in sizes)
        {
            for (var distance = 0f; distance < 200f; distance = distance * 1.07f + 0.01f)
            {
                var detail = ShapeMeshes.DetailFor(largest, distance, pixelsPerUnit);
                foreach (var share in shares)
                {
                    var part = ShapeMeshes.PartDetail(detail, largest * share, largest);
                    // The part is at least as far as the mesh's nearest point.
                    foreach (var farther in new[] { 1f, 1.5f, 4f })
                        Assert.True(part <= ShapeMeshes.DetailFor(largest * share, distance * farther, pixelsPerUnit), $"a part {share} of {largest} at {distance}: {part}");
                }
            }
        }
    }
}
