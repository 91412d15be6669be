/*
 * Checks DataEncoder against the platform's own cryptography: PasswordDeriveBytes for the key, and
 * Aes with the same key and IV for the encrypted text. TestSettings puts the IV in place and must
 * exist before EncryptThis or Decrypt is called, while DeriveKey needs only the pass phrase.
 */
using System.Security.Cryptography;
using System.Text;
using Kelmoor.Tests.Support;

namespace Kelmoor.Tests.Content;

public class DataEncoderTests
{
    [Theory]
    [InlineData("test pass phrase")]
    [InlineData("")]
    [InlineData("x")]
    [InlineData("Póg mo thóin – żółw ∑")]
    [InlineData("a pass phrase that is much longer than one SHA-1 block of sixty-four bytes, to be sure of it")]
    public void Key_equals_the_legacy_derivation_with_sha1_100_iterations_and_no_salt(string password)
    {
        using var legacy = new PasswordDeriveBytes(password, null, "SHA1", 100);
        // 32 bytes are more than the 20 of one SHA-1 hash, so the comparison also covers how the
        // derivation goes on past its first hash.
        byte[] expected = legacy.GetBytes(32);
        Assert.Equal(expected, DataEncoder.DeriveKey(password));
    }

    /// <summary>
    /// "exactly sixteen!" fills one AES block, so PKCS7 adds a whole block of padding: 32 bytes, or
    /// 44 Base64 characters.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{\"isFirstLaunch\":true}")]
    [InlineData("exactly sixteen!")]
    [InlineData("Ciorcal na gCloch — ½ km, ünïcödé")]
    public void Encrypted_text_is_standard_aes_cbc_of_the_utf8_and_decrypts_back(string plain)
    {
        using var _ = new TestSettings();
        string b64 = DataEncoder.EncryptThis(plain, TestSettings.PassPhrase);

        using var aes = Aes.Create();
        aes.Key = DataEncoder.DeriveKey(TestSettings.PassPhrase);
        byte[] iv = Encoding.ASCII.GetBytes(TestSettings.IV);
        byte[] reference = aes.EncryptCbc(Encoding.UTF8.GetBytes(plain), iv, PaddingMode.PKCS7);

        Assert.Equal(Convert.ToBase64String(reference), b64);
        Assert.DoesNotContain('\n', b64);
        Assert.Equal(0, b64.Length % 4);
        Assert.Equal(plain, DataEncoder.Decrypt(b64, TestSettings.PassPhrase));
    }

    [Fact]
    public void Another_pass_phrase_does_not_give_back_the_text()
    {
        using var _ = new TestSettings();
        string b64 = DataEncoder.EncryptThis("{\"isFirstLaunch\":true,\"isSoundOn\":true}", TestSettings.PassPhrase);
        // A wrong key mostly breaks the padding, but now and then the padding looks valid and the
        // bytes then fail as UTF-8 or decode to other text. Each outcome passes; after an
        // exception this stays null.
        string? other = null;
        try { other = DataEncoder.Decrypt(b64, "another pass phrase"); }
        catch (CryptographicException) { }
        catch (DecoderFallbackException) { }
        Assert.NotEqual("{\"isFirstLaunch\":true,\"isSoundOn\":true}", other);
    }

    /// <summary>
    /// The last row has a valid IV of 16 characters, so only the empty pass phrase is left to be
    /// named.
    /// </summary>
    [Theory]
    [InlineData("pw", "", "IV is not set")]
    [InlineData("pw", "short", "must be 16 ASCII characters")]
    [InlineData("pw", "ééééééééééééééé", "must be 16 ASCII characters")]
    [InlineData("", "AbCdEfGh01234+/9", "pass phrase is not set")]
    public void Missing_or_wrong_settings_are_named(string password, string iv, string problem)
    {
        using var _ = new TestSettings(new Dictionary<string, string?> { ["Save:IV"] = iv });
        Assert.Contains(problem, DataEncoder.SettingsProblem(password));
        var e = Assert.Throws<InvalidOperationException>(() => DataEncoder.EncryptThis("x", password));
        Assert.Contains(problem, e.Message);
    }
}
