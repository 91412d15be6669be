/*
 * Reads the appsettings.json that lies beside the test binaries and checks the values the app
 * ships with: the save settings must survive a real save and load, and the mail account must be
 * blank.
 */
using System.Text.Json;
using Kelmoor.Tests.Support;

namespace Kelmoor.Tests.Content;

public class ShippedSaveSettingsTests
{
    private static JsonElement Shipped() =>
        JsonDocument.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "appsettings.json"))).RootElement;

    [Fact]
    public void Shipped_pass_phrase_and_iv_make_a_working_save_file()
    {
        var save = Shipped().GetProperty("Save");
        string pass = save.GetProperty("PassPhrase").GetString()!;
        string iv = save.GetProperty("IV").GetString()!;
        // The pattern admits only ASCII characters, each one byte in UTF-8, so 16 characters also
        // make 16 bytes.
        Assert.Matches("^[A-Za-z0-9+/]{16}$", iv);

        using var rt = new TestRuntime();
        // Puts the shipped IV into the test settings; the shipped pass phrase is handed to Save
        // and Load directly.
        using var _ = new TestSettings(new Dictionary<string, string?> { ["Save:IV"] = iv });
        Assert.Null(DataEncoder.SettingsProblem(pass));
        var d = new SaveData { isFirstLaunch = true };
        SaveGameData.Save(d, pass);
        Assert.True(SaveGameData.Load(new SaveData(), pass).isFirstLaunch);
    }

    [Fact]
    public void No_mail_account_or_password_ships_with_the_app()
    {
        var mail = Shipped().GetProperty("Mail");
        Assert.Equal("", mail.GetProperty("yourEmailPassword").GetString());
        Assert.Equal("", mail.GetProperty("yourEmail").GetString());
        Assert.Equal(587, mail.GetProperty("smtpPort").GetInt32());
    }
}
