/*
 * Checks the request signature: Encryption turns a text and a timestamp into a value, and
 * IndependentSignature computes the same value separately for comparison. The timestamp supplies
 * the cipher's vector, while the key and the digit table come from RequestSignatureSettings. A
 * change to the algorithm has to be made on both sides, or the comparison fails.
 */
using Tolvar.Services.Backend;

namespace Quillo.Game.Tests.Backend.Signature;

public sealed class EncryptionTests : IDisposable
{
    private const long Stamp = 1_767_225_612_345;

    private readonly BackendWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The empty text must still give a value, and the accented one fails if the two sides encode
    /// characters differently.
    /// </summary>
    [Theory]
    [InlineData("1767225612345u1")]
    [InlineData("42")]
    [InlineData("")]
    [InlineData("é and ünïcode")]
    public void A_value_is_what_the_backend_computes_from_the_same_text_and_timestamp(string text)
    {
        var value = Encryption.Encrypt(text, Stamp);

        Assert.Equal(IndependentSignature.Of(text, Stamp), value);
        Assert.True(Encryption.CheckEncryption(text, value, Stamp));
        Assert.False(Encryption.CheckEncryption(text + "x", value, Stamp));
    }

    [Fact]
    public void The_vector_is_the_last_eight_digits_as_letters_twice()
    {
        Assert.Equal(IndependentSignature.VectorOf(Stamp), Encryption.GetIV(Stamp));
        // Adding 100,000,000 changes only digits above the last eight, which stay 25612345, so
        // vector and value are the same. Adding 1 ends in 25612346 and changes both.
        Assert.Equal(Encryption.GetIV(Stamp), Encryption.GetIV(Stamp + 100_000_000));
        Assert.Equal(Encryption.Encrypt("same", Stamp), Encryption.Encrypt("same", Stamp + 100_000_000));
        Assert.NotEqual(Encryption.Encrypt("same", Stamp), Encryption.Encrypt("same", Stamp + 1));
    }

    /// <summary>
    /// Only 0 to 9 have letters of their own; 10 and -3 fall back to the letter of 0 and do not
    /// throw.
    /// </summary>
    [Theory]
    [InlineData(0, 'K')]
    [InlineData(1, 'Q')]
    [InlineData(9, 'B')]
    [InlineData(10, 'K')]
    [InlineData(-3, 'K')]
    public void A_digit_reads_as_its_letter_and_anything_else_as_the_letter_of_zero(int digit, char letter)
    {
        Assert.Equal(letter, Encryption.GetCharFromInt(digit));
    }

    [Fact]
    public void A_number_signs_as_its_decimal_text_and_sixteen_bytes_take_a_whole_padding_block()
    {
        Assert.Equal(Encryption.Encrypt("42", Stamp), Encryption.Encrypt(42, Stamp));
        Assert.Equal(Encryption.Encrypt("-7", Stamp), Encryption.Encrypt(-7, Stamp));
        Assert.True(Encryption.CheckEncryption(42, Encryption.Encrypt("42", Stamp), Stamp));
        // Sixteen bytes fill one cipher block, the padding adds a second, and 32 bytes in Base64
        // make 44 characters.
        Assert.Equal(44, Encryption.Encrypt("sixteen bytes!!!", Stamp).Length);
    }

    [Fact]
    public void A_timestamp_of_zero_takes_the_vector_from_the_clock()
    {
        Assert.Equal(Encryption.GetIV((long)Encryption.GetTimeStamp()), Encryption.GetIV());
    }

    [Fact]
    public void A_stamp_too_short_for_a_vector_fails_in_the_cipher()
    {
        // Seven digits are one short of the eight needed, so the vector is empty and the cipher
        // refuses it.
        Assert.Equal("", Encryption.GetIV(1234567));
        Assert.ThrowsAny<ArgumentException>(() => Encryption.Encrypt("x", 1234567));
    }

    /// <summary>
    /// Each case spoils one value and leaves the other usable. A key that is too short counts as
    /// not set, and so does a table of ten characters when one of them is a digit.
    /// </summary>
    [Theory]
    [InlineData("", BackendWorld.DigitLetters, "The request-signature key is not set")]
    [InlineData("short", BackendWorld.DigitLetters, "The request-signature key is not set")]
    [InlineData(BackendWorld.SignatureKey, "", "The request-signature digit table is not set")]
    [InlineData(BackendWorld.SignatureKey, "ABCDEFGHI1", "The request-signature digit table is not set")]
    public void Without_the_deployments_values_nothing_is_signed(string key, string letters, string message)
    {
        RequestSignatureSettings.Instance.encryptionKey = key;
        RequestSignatureSettings.Instance.digitLetters = letters;

        Assert.StartsWith(message, Assert.Throws<InvalidOperationException>(() => Encryption.Encrypt("x", Stamp)).Message);
    }

    [Fact]
    public void The_shipped_settings_hold_no_key_and_no_table()
    {
        var shipped = Foundation.Cache.CacheTestWorld.Shipped("resources/KerrowData/RequestSignatureSettings.json");

        // This matches the raw text of the file, including the space after the colon, so
        // reformatting the file breaks the test.
        Assert.Contains("\"encryptionKey\": \"\"", shipped);
        Assert.Contains("\"digitLetters\": \"\"", shipped);
    }
}
