/*
 * Checks the store of compiler symbols, which has a list of independent symbols and a map of
 * dependent ones, each under a name such as ENVIRONMENT. DefineLine joins both into one text
 * separated by semicolons. Save and Init put the store in the cache, and SymbolsManager.Get looks
 * there before it turns to the packaged file.
 */
using Quillo.Game.Tests.Foundation.Cache;
using Tolvar.Services.DevTools;
using Tolvar.Tools.Cache;
using Tolvar.Tools.Json;
using Environment = Tolvar.Services.Settings.WorkspaceSettings.ENVIRONMENT;

namespace Quillo.Game.Tests.Backend.Symbols;

public sealed class SymbolsManagerTests : IDisposable
{
    private readonly CacheTestWorld world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void An_empty_store_saves_empty_lists_and_forms_no_line()
    {
        var symbols = new SymbolsManager();

        symbols.Save();

        // A store without symbols gives null and not an empty text, so callers have to allow for
        // it.
        Assert.Null(symbols.DefineLine);
        Assert.Equal("{\"data\":[{\"independentSymbols\":[],\"dependentSymbols\":{}}],\"lifetime\":-1,\"date\":" + world.WallClock + "}", world.Stored("Quillo_SYMBOLS"));
        Assert.True(DataCache.HasDataKey(SymbolsManager.CACHE_KEY, Environment.STAGE));
    }

    [Fact]
    public void The_define_line_joins_independent_then_dependent_symbols()
    {
        var symbols = new SymbolsManager();
        symbols.AddIndependentSymbols(["A", "B"]);
        symbols.SetDependentSymbol("ENVIRONMENT", "PN_PRODUCTION");
        // Setting the same name again replaces its value, so only PN_STAGE reaches the line.
        symbols.SetDependentSymbol("ENVIRONMENT", "PN_STAGE");

        Assert.Equal("A;B;PN_STAGE", symbols.DefineLine);

        // An empty value drops out of the line together with its separator, giving "A;B" and not
        // "A;B;".
        symbols.SetDependentSymbol("ENVIRONMENT", "");
        Assert.Equal("A;B", symbols.DefineLine);
        Assert.Equal("", symbols.GetDependentSymbol("ENVIRONMENT"));
    }

    [Fact]
    public void Switching_a_symbol_keeps_one_of_it()
    {
        var symbols = new SymbolsManager();
        symbols.AffectIndependentSymbol("A", true);
        symbols.AffectIndependentSymbol("A", true);
        // Switching off a symbol that is not there does nothing.
        symbols.AffectIndependentSymbol("B", false);

        Assert.Equal("{\"independentSymbols\":[\"A\"],\"dependentSymbols\":{}}", symbols.ToJSON().ToString());
        symbols.RemoveIndependentSymbol("A");
        Assert.False(symbols.ContainsIndependentSymbol("A"));
    }

    [Fact]
    public void A_symbol_named_twice_is_refused_and_nothing_changes()
    {
        var symbols = new SymbolsManager();
        symbols.AddIndependentSymbols(["A"]);

        // The whole list is checked before anything is changed; otherwise the first B would
        // already be in the line, or A already gone, when the exception comes.
        Assert.Throws<ArgumentException>(() => symbols.AddIndependentSymbols(["B", "B"]));
        Assert.Throws<ArgumentException>(() => symbols.RemoveIndependentSymbols(["A", "A"]));

        Assert.Equal("A", symbols.DefineLine);
        Assert.True(symbols.ContainsIndependentSymbol("A"));
    }

    [Fact]
    public void Reading_only_independent_symbols_keeps_the_dependent_ones_and_saves()
    {
        var symbols = new SymbolsManager();
        symbols.SetDependentSymbol("ENVIRONMENT", "PN_LOCAL");

        symbols.Init(JSON.Parse("{\"independentSymbols\":[\"X\"]}")!.AsObject!);

        Assert.Equal("X;PN_LOCAL", symbols.DefineLine);
        // Init has also saved the store: the cache returns this very object although Save was not
        // called here.
        Assert.Same(symbols, DataCache.GetOne<SymbolsManager>(SymbolsManager.CACHE_KEY));
    }

    [Fact]
    public void The_store_comes_from_the_cache_else_the_shipped_file_else_empty()
    {
        var (empty, _) = world.Settle(SymbolsManager.Get());
        Assert.Null(empty!.DefineLine);

        world.WritePackaged("symbols.json", CacheTestWorld.Shipped("symbols.json"));
        world.Restart();
        // The shipped file is now in place, yet the empty store cached by the first Get still
        // wins. A name that is not set reads as an empty text.
        Assert.Equal("", world.Settle(SymbolsManager.Get()).Value!.GetDependentSymbol("ENVIRONMENT"));

        // Only with the cached entry gone does Get turn to the file.
        DataCache.RemoveOne(SymbolsManager.CACHE_KEY);
        var (shipped, error) = world.Settle(SymbolsManager.Get());
        Assert.Null(error);
        Assert.Equal("PN_PRODUCTION", shipped!.GetDependentSymbol("ENVIRONMENT"));
        // Built from the file, the store wrote itself back to the cache.
        Assert.Same(shipped, world.Settle(SymbolsManager.Get()).Value);
    }
}
