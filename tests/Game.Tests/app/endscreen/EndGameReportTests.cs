using System.Runtime.CompilerServices;
using System.Text;
using Quillo.Engine.Logging;
using Quillo.Engine.Storage;
using Tolvar.Tools.Logging;
using GameMode = LevelsManager.GameMode;

namespace Quillo.Game.Tests.App.EndScreen;

// What an end page's achievement report leaves behind: every line it logs and every event it
// announces, in order, the shop's cells, and the store as it lands on disk. The expected transcripts
// (reports/) were taken from the game as it is played, so a change to how the report finds and
// grants its prizes must leave them exactly as they are; a change meant to alter them writes them
// anew with QUILLO_WRITE_REPORTS=1, and the difference is read before it is kept.
public sealed class EndGameReportTests : IDisposable
{
    private readonly TestWorld world = new();
    private readonly List<string> lines = [];

    public EndGameReportTests()
    {
        world.RunUntilMainMenu();
        EngineLog.Written += OnWritten;
    }

    public void Dispose()
    {
        EngineLog.Written -= OnWritten;
        KerrowLog.ForgetSwitches();
        world.Dispose();
    }

    // A first Normal 36 grants the six level skins; played again it grants nothing; Challenge 9 grants
    // three skins of its own; a Normal level that opens Challenge goes home on its own. With every log
    // tag on, the lines the services write only for developers are compared too.
    [Theory]
    [InlineData("normal-36", GameMode.Normal, new[] { 36 }, false)]
    [InlineData("normal-36-twice", GameMode.Normal, new[] { 36, 36 }, false)]
    [InlineData("challenge-9", GameMode.Challenge, new[] { 9 }, false)]
    [InlineData("normal-10", GameMode.Normal, new[] { 10 }, false)]
    [InlineData("normal-36-twice-every-log", GameMode.Normal, new[] { 36, 36 }, true)]
    public void The_report_logs_announces_and_stores_what_it_always_did(string name, GameMode mode, int[] levels, bool isEveryLogTagOn)
    {
        if (isEveryLogTagOn)
        {
            foreach (var source in Enum.GetValues<KerrowLog.LogSource>()) KerrowLog.consoleTagEnablerObject.EnableTag(source, true);
        }
        var transcript = new StringBuilder();
        foreach (var level in levels)
        {
            lines.Clear();
            world.Mode(mode).SetCurrentLevel(level);
            world.Levels.gameMode = mode;
            world.Screens.ShowEndGame();
            world.RunSeconds(3);
            Assert.True(SavedSettings.Flush());
            transcript.Append("== ").Append(mode).Append(' ').Append(level).Append('\n');
            foreach (var line in lines) transcript.Append(line).Append('\n');
            var shop = world.Hub.shopManager!;
            transcript.Append("-- shop ").Append(shop.nbUnlockedText?.text).Append(' ')
                .AppendJoin(' ', shop.skins.Select(skin => skin.name + ":" + skin.cell?.CurrentMode)).Append('\n');
            transcript.Append("-- store\n").Append(File.ReadAllText(Path.Combine(DataFolder.Root, SavedSettings.FileName))).Append('\n');
        }

        var expected = Path.Combine(Folder(), "reports", name + ".txt");
        if (Environment.GetEnvironmentVariable("QUILLO_WRITE_REPORTS") is "1") File.WriteAllText(expected, transcript.ToString());
        Assert.Equal(File.ReadAllText(expected), transcript.ToString());
    }

    private void OnWritten(LogLevel level, string message) => lines.Add(level + " " + message);

    private static string Folder([CallerFilePath] string path = "") => Path.GetDirectoryName(path)!;
}
