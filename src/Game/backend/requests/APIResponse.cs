/*
 * Turns the backend's JSON answer into a status, a payload and a list of errors, and back again.
 * RequestHandler.ResolvePromise builds one per answer, resolves with it on success and otherwise
 * rejects with the first entry of Errors. LoginResponse copies an answer through ToJSON, so
 * whatever ToJSON leaves out is lost to the copy.
 */
using System.Text;
using Tolvar.Tools.Json;
using Tolvar.Tools.Records;

namespace Tolvar.Services.Backend;

// The backend's answer envelope: a status, the payload and the errors the backend reported.
public class APIResponse : JSONBasedClass
{
    public static readonly APIResponse SuccessResponse = new(StatusOnly(TOLVAR_STATUS.SUCCESS));
    public static readonly APIResponse FailResponse = new(StatusOnly(TOLVAR_STATUS.ERROR));

    /// <summary>
    /// Reads a fresh JSON of SuccessResponse, so setting Status here leaves the shared instance
    /// alone. The shared ones need the other constructor, as SuccessResponse is still null while it
    /// is being built.
    /// </summary>
    public APIResponse() : this(SuccessResponse.ToJSON())
    {
    }

    public APIResponse(JSONObject? json)
    {
        Init(json!);
    }

    public TOLVAR_STATUS Status { get; set; }

    public JSONObject? Data { get; set; }

    public List<TolvarError> Errors { get; } = [];

    public bool IsSuccess => Status == TOLVAR_STATUS.SUCCESS;

    public override void Init(JSONObject? json)
    {
        json ??= new JSONObject();
        Status = (TOLVAR_STATUS)(int)json["status"];
        Data = json["data"] as JSONObject;
        if (json["errors"] is not JSONArray errors) return;
        foreach (var error in errors.Children)
        {
            // An entry that is not an object still adds an error, so ResolvePromise does not take
            // the failure for one without any.
            Errors.Add(new TolvarError(error as JSONObject ?? new JSONObject()));
        }
    }

    public override JSONObject ToJSON()
    {
        var json = new JSONObject();
        json.Add("data", Data);
        // Written as a number because Init casts it back from one.
        json["status"] = (int)Status;
        var errors = new JSONArray();
        foreach (var error in Errors)
        {
            var entry = new JSONObject();
            entry["code"] = (int)error.Code;
            entry["message"] = error.Message;
            errors.Add(entry);
        }
        json["errors"] = errors;
        return json;
    }

    public override string ToString()
    {
        var text = new StringBuilder("Status : ").Append(Status).Append('\n');
        if (Data is not null) text.Append("Data : ").Append(Data.ToString()).Append('\n');
        if (Errors.Count == 0) return text.ToString();
        text.Append("Errors : [");
        foreach (var error in Errors)
        {
            text.Append("\tCode : ").Append(error.CodeName).Append('\n');
            text.Append("\tMessage : ").Append(error.Message).Append('\n');
        }
        return text.Append(']').ToString();
    }

    private static JSONObject StatusOnly(TOLVAR_STATUS status)
    {
        var json = new JSONObject();
        json["status"] = (int)status;
        return json;
    }
}
