using Quillo.Engine.Async;
using Tolvar.Services.Backend;
using Tolvar.Tools.Facebook;
using Tolvar.Tools.Json;

namespace Tolvar.Services.MetaGame;

// The friends service: players searched on the backend by the start of their names, and the player's
// social-network friends added as friends on the backend. Requests go through the request handler and
// the friends list through the social-network wrapper, whose refusals are passed on as they come.
public static class Friendship
{
    public const string NotParsed = "Could not parse JSONObject.";
    public const string FriendsQuery = "/me/friends?fields=id";

    private const string SearchRoute = "/friendship/search";
    private const string AddRoute = "/friendship/add/facebook";
    private const string ForceAddRoute = "/friendship/add/facebook/friends";

    public static Promise<List<User>> SearchTolvarUser(string prefix)
    {
        if (!Session.Instance.IsOpen) return Promise<List<User>>.Rejected(new TolvarError(ERROR_STATUS.NOT_LOGGED_IN, RequestHandler.NotLoggedIn));
        var parameters = new JSONObject();
        parameters.Add("prefix", prefix);
        return RequestHandler.Post(SearchRoute, parameters, true, null).Then(response =>
        {
            var data = response.Data ?? new JSONObject();
            if (!data.Has("users")) return Promise<List<User>>.Resolved([]);
            if (data["users"] is not JSONArray users) return Promise<List<User>>.Rejected(new TolvarError(ERROR_STATUS.UNKNOWN_ERROR, NotParsed));
            var found = new List<User>(users.Count);
            foreach (var element in users.Children) found.Add(new User(element.AsObject ?? new JSONObject()));
            return Promise<List<User>>.Resolved(found);
        });
    }

    public static Promise<APIResponse> ImportAllFacebookFriends(bool forceAdd = false) =>
        FetchAllFacebookriends().Then(ids => AddFacebookFriends(ids, forceAdd));

    public static Promise<JSONArray> FetchAllFacebookriends()
    {
        var query = new FBDelegate(FriendsQuery);
        var ids = query.ResultPromise.Then(result =>
        {
            var found = new JSONArray();
            if (result["data"] is JSONArray friends)
            {
                foreach (var friend in friends.Children) found.Add(new JSONString(friend["id"].Value));
            }
            return Promise<JSONArray>.Resolved(found);
        });
        query.StartCall();
        return ids;
    }

    // An empty list sends nothing. The ids go as one text member holding their JSON array.
    public static Promise<APIResponse> AddFacebookFriends(JSONArray facebookIds, bool forceAdd = false)
    {
        if (facebookIds.Count == 0) return Promise<APIResponse>.Resolved(APIResponse.SuccessResponse);
        var parameters = new JSONObject();
        parameters.Add("facebook_ids", facebookIds.ToString());
        return RequestHandler.Post(forceAdd ? ForceAddRoute : AddRoute, parameters, true, null);
    }

    public static Promise<APIResponse> AddFacebookFriend(string facebookId, bool forceAdd = false)
    {
        var ids = new JSONArray();
        ids.Add(new JSONString(facebookId));
        return AddFacebookFriends(ids, forceAdd);
    }
}
