using Tolvar.Tools.Json;

namespace Tolvar.Services.Backend;

// The SDK's error: a message and a backend error code, which callers compare with ERROR_STATUS values.
public class TolvarError : Exception
{
    public TolvarError(ERROR_STATUS code, string message) : base(message)
    {
        Code = code;
    }

    public TolvarError(int code, string message) : this((ERROR_STATUS)code, message)
    {
    }

    // One element of an answer's "errors": {"code", "message"}.
    public TolvarError(JSONObject json) : this((int)json["code"], json["message"].Value)
    {
    }

    public ERROR_STATUS Code { get; }

    // The code's name, or its number when the table has no name for it.
    public string CodeName => Enum.IsDefined(Code) ? Code.ToString() : ((int)Code).ToString(System.Globalization.CultureInfo.InvariantCulture);
}
