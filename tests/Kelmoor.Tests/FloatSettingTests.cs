/*
 * Checks when a FloatSetting reads its key from the settings in force, when it uses the fallback
 * given in code, and how an assigned value overrides both.
 */
using Kelmoor.Tests.Support;

namespace Kelmoor.Tests;

public class FloatSettingTests
{
    [Theory]
    [InlineData("2.5", 2.5f)]
    [InlineData(null, 7f)]
    [InlineData("soon", 7f)]
    public void Reads_the_setting_once_falling_back_when_it_is_absent_or_no_number(string? stored, float expected)
    {
        var setting = new FloatSetting("Test:Seconds", 7f);
        using (new TestSettings(new Dictionary<string, string?> { ["Test:Seconds"] = stored }))
        {
            Assert.Equal(expected, setting.Value);
        }
        // Read once: the settings going away later does not change it.
        Assert.Equal(expected, setting.Value);
    }

    [Fact]
    public void A_value_set_in_code_holds_until_reset_and_then_the_setting_is_read_again()
    {
        using var settings = new TestSettings(new Dictionary<string, string?> { ["Test:Seconds"] = "3" });
        var setting = new FloatSetting("Test:Seconds", 7f);
        setting.Value = 0.5f;
        Assert.Equal(0.5f, setting.Value);
        // Reset drops the 0.5, so the next read takes "3" from the settings still in force and not
        // the fallback of 7.
        setting.Reset();
        Assert.Equal(3f, setting.Value);
    }
}
