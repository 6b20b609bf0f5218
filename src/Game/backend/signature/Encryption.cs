using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Tolvar.Tools.Cache;

namespace Tolvar.Services.Backend;

// The integrity values some requests carry beside their "timestamp": Base64 of an AES encryption of a
// short text, under the deployment's key, with an initialisation vector made from the time stamp's
// last eight digits, so the backend can compute the same value from the same members.
public static class Encryption
{
    private const int KeyBytes = 32;
    private const int VectorDigits = 8;
    private const int DigitCount = 10;

    // The settings' key; never logged.
    public static string ENCRYPTION_KEY => RequestSignatureSettings.Instance.encryptionKey;

    public static string Encrypt(int score, double timestamp = 0) =>
        Encrypt(score.ToString(CultureInfo.InvariantCulture), timestamp);

    public static string Encrypt(string str, double timestamp = 0)
    {
        var iv = GetIV((long)timestamp);
        using var aes = Aes.Create();
        aes.Key = Key();
        var cipher = aes.EncryptCbc(Encoding.UTF8.GetBytes(str), Encoding.UTF8.GetBytes(iv), PaddingMode.PKCS7);
        return Convert.ToBase64String(cipher);
    }

    public static bool CheckEncryption(int score, string encryptedString, double timestamp) =>
        encryptedString == Encrypt(score, timestamp);

    public static bool CheckEncryption(string str, string encryptedString, double timestamp) =>
        encryptedString == Encrypt(str, timestamp);

    // The last eight digits of the time stamp as letters, written twice; empty for a stamp of fewer
    // than eight characters, which the cipher then refuses.
    public static string GetIV(long timestamp = 0)
    {
        var stamp = timestamp == 0 ? (long)GetTimeStamp() : timestamp;
        var text = ((double)stamp).ToString(CultureInfo.InvariantCulture);
        if (text.Length < VectorDigits) return "";
        var letters = new StringBuilder(2 * VectorDigits);
        foreach (var character in text.AsSpan(text.Length - VectorDigits))
        {
            letters.Append(character is >= '0' and <= '9' ? GetCharFromInt(character - '0') : GetCharFromInt(0));
        }
        var half = letters.ToString();
        return half + half;
    }

    public static double GetTimeStamp() => DataCache.GetTimeStamp();

    public static char GetCharFromInt(int i)
    {
        var table = DigitLetters();
        return i is >= 1 and <= 9 ? table[i] : table[0];
    }

    private static byte[] Key()
    {
        var key = Encoding.UTF8.GetBytes(ENCRYPTION_KEY ?? "");
        if (key.Length != KeyBytes)
        {
            throw new InvalidOperationException("The request-signature key is not set: the deployment's RequestSignatureSettings must hold the backend's 32-character key.");
        }
        return key;
    }

    private static string DigitLetters()
    {
        var table = RequestSignatureSettings.Instance.digitLetters ?? "";
        if (table.Length != DigitCount || !table.All(letter => letter is >= 'A' and <= 'Z'))
        {
            throw new InvalidOperationException("The request-signature digit table is not set: the deployment's RequestSignatureSettings must hold the backend's ten upper-case letters.");
        }
        return table;
    }
}
