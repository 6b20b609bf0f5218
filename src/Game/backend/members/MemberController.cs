using Quillo.Engine.Async;
using Tolvar.Services.Backend;
using Tolvar.Services.Data;
using Tolvar.Tools.Cache;
using Tolvar.Services.Settings;
using Tolvar.Tools.Json;

namespace Tolvar.Services.BackOffice;

// The back-office member sessions, one per backend environment, and the calls that open them.
public static class MemberController
{
    private const string CreateRoute = "/admin/member/create";
    private const string LoginRoute = "/admin/member/login";
    private const string ApplicationsRoute = "/admin/member/get/applications";

    // The sessions are never replaced; calls change their fields.
    public static readonly Dictionary<WorkspaceSettings.ENVIRONMENT, MemberSession> SESSIONS = new()
    {
        [WorkspaceSettings.ENVIRONMENT.PRODUCTION] = new MemberSession(WorkspaceSettings.ENVIRONMENT.PRODUCTION),
        [WorkspaceSettings.ENVIRONMENT.STAGE] = new MemberSession(WorkspaceSettings.ENVIRONMENT.STAGE),
        [WorkspaceSettings.ENVIRONMENT.LOCAL] = new MemberSession(WorkspaceSettings.ENVIRONMENT.LOCAL),
    };

    // No environment means PRODUCTION, whatever the workspace settings say.
    public static bool IsSessionOpen(WorkspaceSettings.ENVIRONMENT? environment = null)
    {
        return SESSIONS.TryGetValue(environment ?? WorkspaceSettings.ENVIRONMENT.PRODUCTION, out var session) && session.IsOpen;
    }

    public static Promise<APIResponse?> Create(string mail, string password, string firstName, string lastName)
    {
        var parameters = new JSONObject();
        parameters.Add("mail", mail);
        parameters.Add("password", password);
        parameters.Add("firstname", firstName);
        parameters.Add("lastname", lastName);
        return OpenSessions(CreateRoute, parameters);
    }

    // Nothing is sent while the PRODUCTION session is open.
    public static Promise<APIResponse?> Login(string mail, string password)
    {
        if (IsSessionOpen(WorkspaceSettings.ENVIRONMENT.PRODUCTION)) return Promise<APIResponse?>.Resolved(null);
        var parameters = new JSONObject();
        parameters.Add("mail", mail);
        parameters.Add("password", password);
        return OpenSessions(LoginRoute, parameters);
    }

    // The LOCAL session is left as it is.
    public static void LogOut()
    {
        SESSIONS[WorkspaceSettings.ENVIRONMENT.PRODUCTION].Close();
        SESSIONS[WorkspaceSettings.ENVIRONMENT.STAGE].Close();
    }

    // The member's organisations by slug, with their applications. Without a cache key every call asks the backend.
    public static Promise<Dictionary<string, Organization>> GetApplications()
    {
        return DataLoader.GetMap<Organization>(ApplicationsRoute, "memberships", null, null, false, null, true, false, true, false, 3, TIME_UNIT.Hours);
    }

    // Lets a test start with every session closed, as a new process does.
    internal static void CloseAllForRestart()
    {
        foreach (var session in SESSIONS.Values) session.Init(new JSONObject());
    }

    // Both answers must arrive before any session changes, so a failure leaves them as they were.
    private static Promise<APIResponse?> OpenSessions(string route, JSONObject parameters)
    {
        return RequestHandler.PostAsAdminForStageProd(route, parameters, false, true).Then(answers =>
        {
            foreach (var (environment, answer) in answers) SESSIONS[environment].Init(answer.Data);
            return Promise<APIResponse?>.Resolved(answers[WorkspaceSettings.ENVIRONMENT.PRODUCTION]);
        });
    }
}
