/*
 * Checks how WorkspaceSettings is read, written, turned into a server address and kept in the
 * cache. Get is asynchronous, so world.Settle runs its promise to an end and returns the value and
 * the error as a pair. The settings also feed SymbolsManager: loading or saving them sets the
 * ENVIRONMENT symbol there, and several tests therefore check both cached records.
 */
using Quillo.Game.Tests.Foundation.Cache;
using Tolvar.Services.DevTools;
using Tolvar.Services.Settings;
using Tolvar.Tools.Cache;
using Tolvar.Tools.Json;
using Environment = Tolvar.Services.Settings.WorkspaceSettings.ENVIRONMENT;

namespace Quillo.Game.Tests.Backend.Settings;

public sealed class WorkspaceSettingsTests : IDisposable
{
    private readonly CacheTestWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// A member that is absent or unusable keeps its default: lower-case "production" is not
    /// matched and leaves STAGE, a missing timeout leaves 5000, and customSymbols given as an
    /// object leaves the list empty when read through Init.
    /// </summary>
    [Theory]
    [InlineData("{\"environment\":\"PRODUCTION\",\"requestTimeout\":30}", Environment.PRODUCTION, 30, "", null, "")]
    [InlineData("{\"environment\":\"production\"}", Environment.STAGE, 5000, "", null, "")]
    [InlineData("{\"environment\":\"LOCAL\",\"localIP\":\"10.0.0.2\",\"buildTeamName\":\"bexo\",\"customSymbols\":[\"A\",\"B\"]}", Environment.LOCAL, 5000, "10.0.0.2", "bexo", "A,B")]
    [InlineData("{\"customSymbols\":{\"A\":true}}", Environment.STAGE, 5000, "", null, "")]
    public void Settings_read_the_members_they_find(string json, Environment environment, int timeout, string localIP, string? team, string symbols)
    {
        var settings = new WorkspaceSettings();
        settings.Init(JSON.Parse(json)!.AsObject!);

        Assert.Equal((environment, timeout, localIP, team, symbols),
            (settings.Environment, settings.RequestTimeout, settings.LocalIP, settings.BuildTeamName, string.Join(",", settings.CustomSymbols)));
    }

    [Fact]
    public void Default_settings_write_every_member_but_the_missing_team()
    {
        // The team is null by default and is left out, while the empty list and the empty address
        // are written.
        Assert.Equal("{\"environment\":\"STAGE\",\"requestTimeout\":5000,\"customSymbols\":[],\"localIP\":\"\"}", new WorkspaceSettings().ToJSON().ToString());
    }

    [Theory]
    [InlineData(Environment.LOCAL, "https://10.0.0.2:3000")]
    [InlineData(Environment.STAGE, "https://stage-api.quillo.invalid")]
    [InlineData(Environment.PRODUCTION, "https://api.quillo.invalid")]
    public void The_server_address_follows_the_environment(Environment environment, string url)
    {
        // The stage and production addresses come from this file, so it has to be in the packaged
        // folder before GetUrl is called.
        world.WritePackaged("resources/KerrowData/ServerHostSettings.json", CacheTestWorld.Shipped("resources/KerrowData/ServerHostSettings.json"));
        var settings = new WorkspaceSettings { LocalIP = "10.0.0.2", Environment = environment };

        Assert.Equal(url, settings.GetUrl());
        // The environment passed in wins over the object's own, which here is still the default
        // STAGE.
        Assert.Equal(url, new WorkspaceSettings { LocalIP = "10.0.0.2" }.GetUrl(environment));
    }

    [Fact]
    public void An_unknown_environment_has_no_server()
    {
        // C# lets any number be cast to an enum, so 7 reaches the code as a value without a name.
        // GetUrl throws for it, while GetEnvironmentSymbol answers an empty text.
        var error = Assert.Throws<InvalidOperationException>(() => new WorkspaceSettings().GetUrl((Environment)7));

        Assert.Equal("You have to specifie your environment in the Tolvar Admin Editor Settings Window.", error.Message);
        Assert.Equal("", new WorkspaceSettings { Environment = (Environment)7 }.GetEnvironmentSymbol());
    }

    [Fact]
    public void A_first_run_takes_the_shipped_file_and_stores_it_for_good()
    {
        world.WritePackaged("workspace_settings.json", CacheTestWorld.Shipped("workspace_settings.json"));

        var (settings, error) = world.Settle(WorkspaceSettings.Get());
        // The settings are stored by a save that the read starts without waiting for it.
        world.RunFrames(3);

        Assert.Null(error);
        Assert.Equal(Environment.PRODUCTION, settings!.Environment);
        Assert.StartsWith("{\"data\":[{\"environment\":\"PRODUCTION\",", world.Stored("Quillo_WORKSPACE_SETTINGS"));
        Assert.Equal("PN_PRODUCTION", DataCache.GetOne<SymbolsManager>(SymbolsManager.CACHE_KEY)!.GetDependentSymbol("ENVIRONMENT"));
        // Kept on logout: not in the list of keys that a logout removes.
        Assert.DoesNotContain("WORKSPACE_SETTINGS", world.Stored("Quillo_key_for_keys") ?? "");

        // The packaged file now says LOCAL, so getting PRODUCTION after the restart proves that
        // the cached copy wins over the file.
        world.WritePackaged("workspace_settings.json", "[{\"environment\":\"LOCAL\"}]");
        world.Restart();
        Assert.Equal(Environment.PRODUCTION, world.Settle(WorkspaceSettings.Get()).Value!.Environment);
        Assert.Equal(Environment.PRODUCTION, WorkspaceSettings.GetEnvironment());
    }

    [Fact]
    public void Without_a_packaged_file_the_defaults_are_used()
    {
        var (settings, error) = world.Settle(WorkspaceSettings.Get());

        Assert.Null(error);
        Assert.Equal((Environment.STAGE, 5000), (settings!.Environment, settings.RequestTimeout));
        // The symbols are saved after Get has settled, so they are only looked up some frames
        // later.
        world.RunFrames(3);
        Assert.Equal("PN_STAGE", DataCache.GetOne<SymbolsManager>(SymbolsManager.CACHE_KEY)!.GetDependentSymbol("ENVIRONMENT"));
    }

    [Fact]
    public void Saving_the_editor_switches_replaces_the_custom_symbols()
    {
        var settings = new WorkspaceSettings { Environment = Environment.LOCAL, CustomSymbols = ["A", "OLD"] };
        var symbols = world.Settle(SymbolsManager.Get()).Value!;
        // The store starts with the same symbols as the settings, which gives the save an OLD
        // entry to remove.
        symbols.AddIndependentSymbols(["A", "OLD"]);

        // Here customSymbols maps each name to an on or off switch. The settings keep every name
        // in the map, so A, B and C, while the define line takes only those switched on, so A and
        // C followed by PN_LOCAL. OLD is not in the map and disappears from both.
        var (_, error) = world.Settle(ToValue(settings.Save(JSON.Parse("{\"customSymbols\":{\"A\":true,\"B\":false,\"C\":true}}")!.AsObject)));

        Assert.Null(error);
        Assert.Equal(["A", "B", "C"], settings.CustomSymbols);
        var saved = DataCache.GetOne<SymbolsManager>(SymbolsManager.CACHE_KEY)!;
        Assert.Equal("A;C;PN_LOCAL", saved.DefineLine);
        Assert.Equal("{\"environment\":\"LOCAL\",\"requestTimeout\":5000,\"customSymbols\":[\"A\",\"B\",\"C\"],\"localIP\":\"\"}",
            DataCache.GetJSONObject(WorkspaceSettings.CACHE_KEY)!.ToString());
    }

    /// <summary>
    /// Gives a promise without a value a dummy one, so that world.Settle can take it; only the
    /// error of the result is of interest.
    /// </summary>
    private static Quillo.Engine.Async.Promise<bool> ToValue(Quillo.Engine.Async.Promise promise) =>
        promise.Then(() => Quillo.Engine.Async.Promise<bool>.Resolved(true));
}
