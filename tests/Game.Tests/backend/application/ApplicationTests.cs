/*
 * Checks how an Application is read from JSON, written back and turned into an Android version
 * code. No world is needed: the tests build the object from literal JSON, and some call Init again
 * on it to see what a second reading replaces and what it keeps. The written form is compared as
 * exact text, so a change in member order or in a default value fails here.
 */
using Quillo.Engine.Device;
using Tolvar.Tools.Json;

namespace Quillo.Game.Tests.Backend.Applications;

public sealed class ApplicationTests
{
    /// <summary>
    /// The nested organisation's slug wins over the flat orgSlug, which serves when the nested one
    /// has none. A given Android id is taken as it is; otherwise it is built as
    /// com.organisation.slug, and a null organisation leaves its part empty, as in "com..s".
    /// </summary>
    [Theory]
    [InlineData("{\"slug\":\"s\",\"orgSlug\":\"flat\",\"organization\":{\"slug\":\"o\"}}", "o", "com.o.s")]
    [InlineData("{\"slug\":\"s\",\"orgSlug\":\"flat\",\"organization\":{\"name\":\"no slug\"}}", "flat", "com.flat.s")]
    [InlineData("{\"slug\":\"s\",\"orgSlug\":\"o\",\"androidAppId\":\"com.given.id\"}", "o", "com.given.id")]
    [InlineData("{\"slug\":\"s\",\"orgSlug\":null}", null, "com..s")]
    public void The_organisation_slug_and_the_android_id(string json, string? orgSlug, string androidAppId)
    {
        var application = new Tolvar.Services.Applications.Application(Json(json));

        Assert.Equal((orgSlug, androidAppId), (application.OrgSlug, application.AndroidAppId));
    }

    [Fact]
    public void Absent_members_take_their_defaults_and_a_second_reading_keeps_what_it_lacks()
    {
        var application = new Tolvar.Services.Applications.Application(Json("{\"slug\":\"s\"}"));

        Assert.Equal((AppInfo.Version, 0, "", "", ""), (application.VersionNumber, application.BuildNumber, application.iOSAppId, application.KeyStoreName, application.KeyStorePass));
        Assert.Equal((null, null, null), (application.Name, application.IconURL, application.DailyReward));
        // Absent live options read as an empty object and not as null, unlike the name, icon and
        // daily reward above.
        Assert.Equal("{}", application.LiveOps.ToString());

        application.Init(Json("{\"slug\":\"s\",\"versionNumber\":\"2.0.1\",\"buildNumber\":7,\"iosAppId\":\"123\",\"androidAppId\":\"com.x\"}"));
        // Carries a name only. Version, build number and both store ids keep their earlier values,
        // but the slug does not: it becomes null, so a partial record has to repeat it.
        application.Init(Json("{\"name\":\"Renamed\"}"));

        Assert.Equal(("Renamed", null, "2.0.1", 7, "123", "com.x"),
            (application.Name, application.Slug, application.VersionNumber, application.BuildNumber, application.iOSAppId, application.AndroidAppId));
    }

    [Fact]
    public void Modules_are_kept_by_name_with_none_for_a_value_that_is_not_an_object()
    {
        var application = new Tolvar.Services.Applications.Application(Json(
            "{\"modules\":{\"achievements\":{},\"shop\":{\"starting_inventory\":\"pack\"},\"chests\":3,\"daily_reward\":{\"rewards\":[{\"product_id\":\"p\"}],\"restore_price\":{\"coins\":{\"price\":5}}}}}"));

        Assert.Equal(["achievements", "shop", "chests", "daily_reward"], application.ModulesConfig.Keys);
        // The value 3 is not an object, so the name stays in the dictionary with a null value.
        // Finding a key therefore does not mean there is a configuration behind it.
        Assert.Null(application.ModulesConfig["chests"]);
        Assert.Equal("pack", application.ModulesConfig["shop"]!["starting_inventory"].Value);
        // Members missing from the input are written out with their defaults: quantity 0 and
        // active false.
        Assert.Equal("{\"rewards\":[{\"product_id\":\"p\",\"quantity\":0}],\"restore_price\":{\"coins\":{\"active\":false,\"price\":5}}}",
            application.DailyReward!.ToJSON().ToString());

        // The second reading replaces the whole module dictionary, yet the daily reward read
        // earlier stays although its module is gone.
        application.Init(Json("{\"modules\":{\"shop\":{}}}"));

        Assert.Equal(["shop"], application.ModulesConfig.Keys);
        Assert.NotNull(application.DailyReward);
    }

    [Fact]
    public void The_written_record_keeps_its_member_order_and_never_holds_the_keystore_password()
    {
        var application = new Tolvar.Services.Applications.Application(Json(
            "{\"name\":\"N\",\"slug\":\"s\",\"orgSlug\":\"o\",\"iosAppId\":\"1\",\"versionNumber\":\"1.2.3\",\"buildNumber\":4,\"icon_url\":\"u\",\"keystoreName\":\"k\",\"keystorePass\":\"hunter2\",\"modules\":{\"achievements\":{}},\"liveOps\":{\"speed\":2}}"));

        Assert.Equal("hunter2", application.KeyStorePass);
        // No Android id was given, so the derived com.o.s is written out as if it had been. The
        // password from the input is absent.
        Assert.Equal("{\"name\":\"N\",\"slug\":\"s\",\"orgSlug\":\"o\",\"iosAppId\":\"1\",\"androidAppId\":\"com.o.s\",\"versionNumber\":\"1.2.3\",\"buildNumber\":4,\"icon_url\":\"u\",\"keystoreName\":\"k\",\"modules\":{\"achievements\":{}},\"liveOps\":{\"speed\":2}}",
            application.ToJSON().ToString());
        // ToString matters as well as ToJSON, because it is a form that can end up in a message or
        // a log.
        Assert.DoesNotContain("hunter2", application.ToString());
        Assert.Equal("s", application.GetPageIndex());
    }

    /// <summary>
    /// Consistent with major * 1,000,000 + minor * 10,000 + patch * 100 + build: 1.2.3 with build 4
    /// gives 1,000,000 + 20,000 + 300 + 4 = 1,020,304. Two decimal places per lower part make 99
    /// the largest value that does not run into the next.
    /// </summary>
    [Theory]
    [InlineData("1.2.3", 4, 1020304)]
    [InlineData("0.0.1", 0, 100)]
    [InlineData("10.20.30", 99, 10203099)]
    public void The_android_version_code(string version, int build, int code)
    {
        var application = new Tolvar.Services.Applications.Application(Json("{\"versionNumber\":\"" + version + "\",\"buildNumber\":" + build + "}"));

        Assert.Equal(code, application.GetAndroidVersionCode());
    }

    [Theory]
    [InlineData("1.2")]
    [InlineData("1.2.3.4")]
    public void A_version_without_three_parts_has_no_android_code(string version)
    {
        var application = new Tolvar.Services.Applications.Application(Json("{\"versionNumber\":\"" + version + "\"}"));

        // The record itself is built without complaint; only asking for the code throws.
        Assert.Equal("Your Version Number should be M.m.b (3 digits).", Assert.Throws<FormatException>(() => application.GetAndroidVersionCode()).Message);
    }

    /// <summary>
    /// The text has to be a JSON object: the exclamation marks merely silence the compiler and
    /// check nothing at run time.
    /// </summary>
    private static JSONObject Json(string text) => JSON.Parse(text)!.AsObject!;
}
