using Drom.UI;
using Xunit;
using Zephrane.Engine;

namespace Zephrane.Game.Tests.UI;

public class UiTextTests
{
    [Theory]
    [InlineData("popup_loaderror_title", "Start-up failed")]
    [InlineData("popup_loaderror_retry", "RETRY")]
    [InlineData("  popup_closegame_title ", "Quit Game")]
    [InlineData("no_such_key_anywhere", "no_such_key_anywhere")]
    public void Before_any_translations_are_loaded_the_shipped_english_texts_are_shown(string key, string expected)
    {
        using var host = new HeadlessHost();
        Assert.Equal(expected, UiText.Translate(key));
    }
}
