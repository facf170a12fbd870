/*
 * Checks that a version stamp splits at the plus sign into a number and a commit cut to seven
 * characters, with 0.0.0 and no commit for an empty or null stamp.
 */
namespace Vellomar.Engine.Tests.Core;

public class GameVersionTests
{
    [Theory]
    [InlineData("0.1.0+7b362b3f5239d69ef335b109c83a3ec3c34a7ea5", "0.1.0", "7b362b3")]
    [InlineData("1.2.3", "1.2.3", null)]
    [InlineData("1.2.3+", "1.2.3", null)]
    [InlineData("2.0.0-rc.1+abc", "2.0.0-rc.1", "abc")]
    [InlineData("", "0.0.0", null)]
    [InlineData(null, "0.0.0", null)]
    public void The_stamp_splits_into_number_and_short_commit(string? stamp, string number, string? commit)
    {
        Assert.Equal((number, commit), GameVersion.Parse(stamp));
    }

    [Fact]
    public void The_build_stamps_a_release_number()
    {
        // The pattern has no end anchor, so a suffix such as "-rc.1" also passes.
        Assert.Matches(@"^\d+\.\d+\.\d+", GameVersion.Number);
        Assert.StartsWith(GameVersion.Number, GameVersion.Display);
    }
}
