/*
 * Checks the data objects that travel between game and backend: the answer envelope, the login
 * answer built on top of it, and the request that can be kept and read back. The tests are pure
 * conversions from JSON text to objects and back, so they need no BackendWorld and no clean-up.
 * Written text is compared exactly, which makes member order part of what is checked.
 */
using Tolvar.Services.Backend;
using Tolvar.Tools.Json;

namespace Quillo.Game.Tests.Backend.Requests;

public sealed class APIResponseTests
{
    /// <summary>
    /// The rows cover the lenient reading: a missing status counts as ERROR, data that is an array
    /// reads as null and is not written back, and an error without a message gets an empty one. The
    /// errors list is written even when empty.
    /// </summary>
    [Theory]
    [InlineData("{\"status\":1}", TOLVAR_STATUS.SUCCESS, null, 0, "{\"status\":1,\"errors\":[]}")]
    [InlineData("{\"status\":1,\"data\":{\"a\":1}}", TOLVAR_STATUS.SUCCESS, "{\"a\":1}", 0, "{\"data\":{\"a\":1},\"status\":1,\"errors\":[]}")]
    [InlineData("{\"data\":[1,2]}", TOLVAR_STATUS.ERROR, null, 0, "{\"status\":0,\"errors\":[]}")]
    [InlineData("{\"status\":0,\"errors\":[{\"code\":601,\"message\":\"m\"},{\"code\":999}]}", TOLVAR_STATUS.ERROR, null, 2,
        "{\"status\":0,\"errors\":[{\"code\":601,\"message\":\"m\"},{\"code\":999,\"message\":\"\"}]}")]
    public void The_envelope_reads_status_data_and_errors_and_writes_them_back(string text, TOLVAR_STATUS status, string? data, int errorCount, string written)
    {
        var response = new APIResponse(JSON.Parse(text)!.AsObject);

        Assert.Equal(status, response.Status);
        Assert.Equal(data, response.Data?.ToString());
        Assert.Equal(errorCount, response.Errors.Count);
        Assert.Equal(written, response.ToJSON().ToString());
    }

    [Fact]
    public void The_readable_text_names_the_codes_or_gives_their_number()
    {
        var response = new APIResponse(JSON.Parse("{\"status\":0,\"data\":{\"a\":1},\"errors\":[{\"code\":601,\"message\":\"m\"},{\"code\":999,\"message\":\"n\"}]}")!.AsObject);

        // 601 has a name in the enumeration and 999 has none, so the latter is printed as its
        // number.
        Assert.Equal("Status : ERROR\nData : {\"a\":1}\nErrors : [\tCode : WRONG_TOKEN\n\tMessage : m\n\tCode : 999\n\tMessage : n\n]", response.ToString());
        // A response built without JSON is a success, and its text leaves out the data and error
        // parts.
        Assert.Equal("Status : SUCCESS\n", new APIResponse().ToString());
    }

    [Fact]
    public void The_shared_answers_and_the_login_answer()
    {
        Assert.True(APIResponse.SuccessResponse.IsSuccess);
        Assert.False(APIResponse.FailResponse.IsSuccess);
        Assert.True(LoginResponse.ValidResponse.IsSuccess);
        Assert.False(LoginResponse.InvalidResponse.IsSuccess);

        var login = new LoginResponse(new APIResponse(JSON.Parse("{\"status\":1,\"data\":{\"new_user\":true,\"mergeFrom\":\"old-id\"}}")!.AsObject));

        Assert.Equal((true, "old-id"), (login.IsNewUser, login.MergeFrom));
        Assert.Equal((false, null), (LoginResponse.ValidResponse.IsNewUser, LoginResponse.ValidResponse.MergeFrom));
    }

    [Theory]
    [InlineData("/admin/shop/product/create", true)]
    [InlineData("/master/organization/list", true)]
    [InlineData("/shop/product/buy", false)]
    [InlineData("/public/news", false)]
    public void A_request_is_a_back_office_one_when_its_route_holds_admin_or_master(string route, bool isBackOffice)
    {
        Assert.Equal(isBackOffice, new APIRequest(route).UseAdmin);
    }

    [Fact]
    public void A_kept_request_writes_and_reads_its_route_parameters_and_slug_choice()
    {
        // The slug choice is false because true is the default; a value lost in writing or reading
        // would otherwise go unnoticed.
        var request = new APIRequest("/admin/x", JSON.Parse("{\"a\":1}")!.AsObject, false);

        var json = request.ToJSON();
        var read = new APIRequest();
        read.Init(json);

        Assert.Equal("{\"route\":\"/admin/x\",\"parameters\":{\"a\":1},\"useAppSlug\":false}", json.ToString());
        Assert.Equal(("/admin/x", "{\"a\":1}", false), (read.Route, read.Parameters!.ToString(), read.UseAppSlug));
    }
}
