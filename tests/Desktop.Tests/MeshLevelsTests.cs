/*
 * Checks that MeshLevels packs a level and a mask of sides into one int that can be taken apart
 * again, with no two pairs sharing a number.
 */
using MarketBrawl.Desktop;
using MarketBrawl.Engine;

namespace MarketBrawl.Desktop.Tests;

public sealed class MeshLevelsTests
{
    [Theory]
    [InlineData(0, MeshSides.All)]
    [InlineData(2, MeshSides.All)]
    [InlineData(0, 0)]
    [InlineData(1, 1 | 4 | 32)]
    [InlineData(3, 2 | 8 | 16)]
    [InlineData(255, 4)]
    public void APartNamesItsLevelAndSides(int level, int sides)
    {
        int part = MeshLevels.Part(level, sides);

        Assert.Equal((level, sides), (MeshLevels.LevelOf(part), MeshLevels.SidesOf(part)));
        // With all sides the part is the bare level, so level 2 whole is 2; any other mask must
        // give another number.
        Assert.Equal(sides == MeshSides.All, part == level);
    }

    [Fact]
    public void PartsOfDifferentLevelsOrSidesDiffer()
    {
        var seen = new HashSet<int>();
        for (int level = 0; level < 4; level++)
        {
            for (int sides = 0; sides <= MeshSides.All; sides++)
            {
                Assert.True(seen.Add(MeshLevels.Part(level, sides)));
            }
        }

        // The theory above takes level 255; 256 must throw.
        Assert.Throws<ArgumentOutOfRangeException>(() => MeshLevels.Part(256, 0));
    }
}
