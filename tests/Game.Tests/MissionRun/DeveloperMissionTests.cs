/*
 * Checks which mission flag values are accepted: known kinds match case-sensitively, a colon after
 * "background" needs a name behind it, and an empty string or unknown boss is refused.
 */
using Drom.Main;

namespace Zephrane.Game.Tests.MissionRun;

public class DeveloperMissionTests
{
    [Theory]
    [InlineData("boss1", true)]
    [InlineData("boss3", true)]
    [InlineData("background", true)]
    [InlineData("background:Background3D_1", true)]
    [InlineData("crowd", true)]
    [InlineData("boss4", false)]
    [InlineData("background:", false)]
    [InlineData("Boss1", false)]
    [InlineData("", false)]
    public void The_mission_flag_takes_a_known_kind_and_an_optional_background(string choice, bool valid)
    {
        Assert.Equal(valid, DeveloperMissionStart.IsValid(choice));
    }
}
