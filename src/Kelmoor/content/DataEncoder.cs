using System.Security.Cryptography;
using System.Text;

namespace Kelmoor;

/// <summary>The save-file cipher: AES-256-CBC with PKCS#7 padding, Base64 text outside.</summary>
public static class DataEncoder
{
    /// <summary>Setting that holds the 16-character IV text.</summary>
    public const string IvSetting = "Save:IV";

    public static string EncryptThis(string m_data, string password)
    {
        using var aes = CreateAes(password);
        byte[] cipher = aes.EncryptCbc(Encoding.UTF8.GetBytes(m_data), aes.IV, PaddingMode.PKCS7);
        return Convert.ToBase64String(cipher);
    }

    /// <summary>The reverse of <see cref="EncryptThis"/>; throws <see cref="FormatException"/> or <see cref="CryptographicException"/> on text it did not write.</summary>
    public static string Decrypt(string encryptedText, string password)
    {
        using var aes = CreateAes(password);
        byte[] plain = aes.DecryptCbc(Convert.FromBase64String(encryptedText), aes.IV, PaddingMode.PKCS7);
        return new UTF8Encoding(false, true).GetString(plain);
    }

    /// <summary>Why the cipher cannot run with this pass phrase and the configured IV, or null when it can.</summary>
    public static string? SettingsProblem(string password)
    {
        if (string.IsNullOrEmpty(password)) return "the save-file pass phrase is not set";
        string iv = AppConfig.Get(IvSetting);
        if (iv.Length == 0) return $"the save-file IV is not set ({IvSetting})";
        if (Encoding.UTF8.GetByteCount(iv) != 16) return $"the save-file IV ({IvSetting}) must be 16 ASCII characters";
        return null;
    }

    /// <summary>
    /// 32 key bytes by the legacy PBKDF1 extension with SHA-1, 100 iterations and no salt: H100, then the first
    /// 12 bytes of SHA-1("1" + H99), where H1 is the SHA-1 of the pass phrase and Hk the SHA-1 of Hk-1.
    /// </summary>
    public static byte[] DeriveKey(string password)
    {
        const int iterations = 100;
        byte[] h = SHA1.HashData(Encoding.UTF8.GetBytes(password));
        for (int k = 2; k < iterations; k++) h = SHA1.HashData(h);
        byte[] h99 = h;
        byte[] h100 = SHA1.HashData(h99);

        byte[] prefixed = new byte[1 + h99.Length];
        prefixed[0] = (byte)'1';
        h99.CopyTo(prefixed, 1);
        byte[] second = SHA1.HashData(prefixed);

        byte[] key = new byte[32];
        h100.CopyTo(key, 0);
        Array.Copy(second, 0, key, 20, 12);
        return key;
    }

    private static Aes CreateAes(string password)
    {
        string? problem = SettingsProblem(password);
        if (problem != null) throw new InvalidOperationException("Cannot use the save file: " + problem + ".");
        var aes = Aes.Create();
        aes.Key = DeriveKey(password);
        aes.IV = Encoding.UTF8.GetBytes(AppConfig.Get(IvSetting));
        return aes;
    }
}
