/*
 * Encrypts text under a pass phrase into one self-contained string and decrypts it again. The
 * public overloads fetch the configured phrase and pass it to the internal ones, which take it as
 * an argument. Both directions derive the key with DeriveKey and share Run for the cipher. Decrypt
 * reads salt and IV back from the front of the data, so only the phrase must match.
 */
using System.Security.Cryptography;
using System.Text;
using Org.BouncyCastle.Crypto.Engines;
using Org.BouncyCastle.Crypto.Modes;
using Org.BouncyCastle.Crypto.Paddings;
using Org.BouncyCastle.Crypto.Parameters;
using Tolvar.Tools.Logging;

namespace Kerrow.Tools.Encryption;

// Password-based text encryption: Rijndael with a 256-bit block and key (CBC, PKCS7), the key derived
// by PBKDF2-HMAC-SHA1 (1000 iterations) from the pass phrase and a fresh salt. The result is
// Base64 of salt (32 bytes) + IV (32 bytes) + ciphertext.
// The pass phrase is configuration, read from the environment variable below on first use.
public static class TolvarEncryption
{
    public const string PassPhraseVariable = "QUILLO_ENCRYPTION_PASSPHRASE";

    /// <summary>
    /// One size serves salt, IV, key and cipher block. Changing it, or the iteration count, makes
    /// existing encrypted text unreadable.
    /// </summary>
    private const int BlockBytes = 32;
    private const int DerivationIterations = 1000;

    /// <summary>
    /// The first read is kept, even a null one, so setting the variable later has no effect in this
    /// process.
    /// </summary>
    private static readonly Lazy<string?> passPhrase = new(() => Environment.GetEnvironmentVariable(PassPhraseVariable));

    public static string Encrypt(string plainText) => Encrypt(plainText, RequirePassPhrase());

    public static string Decrypt(string cipherText) => Decrypt(cipherText, RequirePassPhrase());

    public static byte[] Generate256BitsOfRandomEntropy() => RandomNumberGenerator.GetBytes(BlockBytes);

    /// <summary>
    /// Five bytes of text pad to one 32-byte block, so 96 bytes in all and 128 Base64 characters.
    /// Encrypting the same text twice gives different results, as salt and IV are new each time.
    /// </summary>
    internal static string Encrypt(string plainText, string phrase)
    {
        try
        {
            var salt = Generate256BitsOfRandomEntropy();
            var iv = Generate256BitsOfRandomEntropy();
            var cipher = Run(forEncryption: true, Encoding.UTF8.GetBytes(plainText), DeriveKey(phrase, salt), iv);
            return Convert.ToBase64String([.. salt, .. iv, .. cipher]);
        }
        catch (Exception exception)
        {
            KerrowLog.LogError(exception);
            throw;
        }
    }

    internal static string Decrypt(string cipherText, string phrase)
    {
        try
        {
            var bytes = Convert.FromBase64String(cipherText);
            // Salt and IV take the first 64 bytes; with fewer, the slices below would fail with a
            // range error.
            if (bytes.Length < 2 * BlockBytes) throw new CryptographicException("the encrypted text is too short");
            var salt = bytes[..BlockBytes];
            var iv = bytes[BlockBytes..(2 * BlockBytes)];
            var plain = Run(forEncryption: false, bytes[(2 * BlockBytes)..], DeriveKey(phrase, salt), iv);
            return Encoding.UTF8.GetString(plain);
        }
        catch (Exception exception)
        {
            KerrowLog.LogError(exception);
            throw;
        }
    }

    /// <summary>
    /// Runs before the try blocks of the internal overloads, so a missing phrase throws without
    /// being logged here.
    /// </summary>
    private static string RequirePassPhrase()
    {
        var phrase = passPhrase.Value;
        if (string.IsNullOrEmpty(phrase)) throw new InvalidOperationException($"no encryption pass phrase is configured ({PassPhraseVariable})");
        return phrase;
    }

    private static byte[] DeriveKey(string phrase, byte[] salt) =>
        Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(phrase), salt, DerivationIterations, HashAlgorithmName.SHA1, BlockBytes);

    /// <summary>
    /// Builds a new cipher per call, so no chaining state carries over. DoFinal adds the padding
    /// when encrypting, and checks and strips it when decrypting, where a wrong phrase usually
    /// shows up as an exception.
    /// </summary>
    private static byte[] Run(bool forEncryption, byte[] input, byte[] key, byte[] iv)
    {
        var cipher = new PaddedBufferedBlockCipher(new CbcBlockCipher(new RijndaelEngine(BlockBytes * 8)), new Pkcs7Padding());
        cipher.Init(forEncryption, new ParametersWithIV(new KeyParameter(key), iv));
        return cipher.DoFinal(input);
    }
}
