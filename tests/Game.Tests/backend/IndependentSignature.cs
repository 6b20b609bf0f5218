using System.Text;
using Org.BouncyCastle.Crypto.Engines;
using Org.BouncyCastle.Crypto.Modes;
using Org.BouncyCastle.Crypto.Paddings;
using Org.BouncyCastle.Crypto.Parameters;

namespace Quillo.Game.Tests.Backend;

// The backend's side of a signature, computed apart from the client's code (another AES
// implementation, the vector built from the test's own digit letters), to check the client against.
internal static class IndependentSignature
{
    public static string Of(string text, long timestamp) => Convert.ToBase64String(Run(true, Encoding.UTF8.GetBytes(text), timestamp));

    public static string Decrypt(string signature, long timestamp) => Encoding.UTF8.GetString(Run(false, Convert.FromBase64String(signature), timestamp));

    // The last eight digits as letters, twice.
    public static string VectorOf(long timestamp)
    {
        var digits = timestamp.ToString(System.Globalization.CultureInfo.InvariantCulture)[^8..];
        var letters = new string(digits.Select(digit => BackendWorld.DigitLetters[digit - '0']).ToArray());
        return letters + letters;
    }

    private static byte[] Run(bool encrypt, byte[] input, long timestamp)
    {
        var cipher = new PaddedBufferedBlockCipher(new CbcBlockCipher(new AesEngine()), new Pkcs7Padding());
        var key = new KeyParameter(Encoding.ASCII.GetBytes(BackendWorld.SignatureKey));
        cipher.Init(encrypt, new ParametersWithIV(key, Encoding.ASCII.GetBytes(VectorOf(timestamp))));
        return cipher.DoFinal(input);
    }
}
