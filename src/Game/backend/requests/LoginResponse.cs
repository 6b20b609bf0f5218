namespace Tolvar.Services.Backend;

// A login answer: the envelope plus whether the backend made a new user and whom it merged from.
public class LoginResponse : APIResponse
{
    public static readonly LoginResponse ValidResponse = new(SuccessResponse);
    public static readonly LoginResponse InvalidResponse = new(FailResponse);

    public LoginResponse(APIResponse response) : base(response.ToJSON())
    {
        if (Data is null) return;
        IsNewUser = Data["new_user"];
        MergeFrom = Data["mergeFrom"];
    }

    public bool IsNewUser { get; set; }

    public string? MergeFrom { get; set; }
}
