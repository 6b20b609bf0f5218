namespace Tolvar.Services.Data.CustomData;

// Raised when a custom user value is read that was never written nor pulled.
public class UndefinedKeyException : Exception
{
    public const string MessageStart = "YOU ARE TRYING TO ACCESS A KEY THAT DOESN'T EXIST THE SHAMEFUL KEY IS → ";

    public UndefinedKeyException(string key) : base(MessageStart + key)
    {
        Key = key;
    }

    public string Key { get; }
}
