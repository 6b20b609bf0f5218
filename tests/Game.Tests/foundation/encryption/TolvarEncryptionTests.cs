/*
 * Checks that TolvarEncryption returns the original text for the right pass phrase, yields Base64
 * of a predictable size, and does not return the text for a wrong phrase or altered data. Output
 * differs from call to call, so the tests compare lengths and round trips and never a fixed
 * ciphertext.
 */
using Kerrow.Tools.Encryption;

namespace Quillo.Game.Tests.foundation.encryption;

public sealed class TolvarEncryptionTests
{
    private const string Phrase = "0123456789abcdefghijABCDEFGHIJ!?";

    /// <summary>
    /// The sizes fit 64 fixed bytes plus the UTF-8 text padded to a multiple of 32. A 22-byte text
    /// gives 64 + 32 = 96, while one of exactly 32 bytes gains a whole extra block: 64 + 64 = 128.
    /// </summary>
    [Theory]
    [InlineData("", 96)]
    [InlineData("a swing across the gap", 96)]
    [InlineData("exactly thirty-two bytes long!!!", 128)]
    [InlineData("émoji 🪢 et accents", 96)]
    public void Round_trip_gives_the_text_back_in_the_documented_layout(string text, int expectedBytes)
    {
        var encrypted = TolvarEncryption.Encrypt(text, Phrase);
        Assert.Equal(expectedBytes, Convert.FromBase64String(encrypted).Length);
        Assert.Equal(text, TolvarEncryption.Decrypt(encrypted, Phrase));
    }

    [Fact]
    public void Same_text_encrypts_differently_each_time()
    {
        Assert.NotEqual(TolvarEncryption.Encrypt("medal", Phrase), TolvarEncryption.Encrypt("medal", Phrase));
    }

    [Fact]
    public void Wrong_pass_phrase_or_damaged_data_does_not_give_the_text_back()
    {
        var encrypted = TolvarEncryption.Encrypt("three medals", Phrase);
        AssertNotRecovered(() => TolvarEncryption.Decrypt(encrypted, "another phrase of thirty-two ch."));

        var damaged = Convert.FromBase64String(encrypted);
        // Changes bits but not the length, so the Base64 stays valid and the damage is met only
        // during decryption.
        damaged[^1] ^= 0x5A;
        AssertNotRecovered(() => TolvarEncryption.Decrypt(Convert.ToBase64String(damaged), Phrase));

        Assert.Throws<FormatException>(() => TolvarEncryption.Decrypt("not base64 at all", Phrase));
        Assert.ThrowsAny<Exception>(() => TolvarEncryption.Decrypt(Convert.ToBase64String(new byte[40]), Phrase));
    }

    /// <summary>
    /// Accepts either an exception or a different text. The filter lets xUnit's own failure
    /// through; without it, the catch would swallow a failed NotEqual and the test would pass.
    /// </summary>
    private static void AssertNotRecovered(Func<string> decrypt)
    {
        try
        {
            Assert.NotEqual("three medals", decrypt());
        }
        catch (Exception exception) when (exception is not Xunit.Sdk.XunitException)
        {
            // Bad padding is the usual outcome; a different text is the rare one.
        }
    }

    [Fact]
    public void Without_a_configured_pass_phrase_it_refuses_rather_than_use_a_built_in_one()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable(TolvarEncryption.PassPhraseVariable))) return;
        Assert.Throws<InvalidOperationException>(() => TolvarEncryption.Encrypt("x"));
    }
}
