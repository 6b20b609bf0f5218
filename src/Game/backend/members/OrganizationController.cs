using Quillo.Engine.Async;
using Tolvar.Services.Backend;
using Tolvar.Tools.Json;

namespace Tolvar.Services.BackOffice;

// The back-office call that creates an organisation.
public static class OrganizationController
{
    private const string CreateRoute = "/admin/organization/create";

    // The organisation is made from what was sent; the answer's data is not read.
    public static Promise<Organization> Create(string name, string slug)
    {
        var parameters = new JSONObject();
        parameters.Add("name", name);
        parameters.Add("slug", slug);
        return RequestHandler.PostAsAdmin(CreateRoute, parameters, false, false, null, null)
            .Then(_ =>
            {
                var organization = new Organization();
                organization.Init(parameters);
                return Promise<Organization>.Resolved(organization);
            });
    }
}
