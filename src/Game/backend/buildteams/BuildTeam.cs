using Quillo.Engine.Async;

namespace Tolvar.Services.Nimbrel;

// A store account the maker publishes under. Selecting an application asks the team named by the
// workspace settings to write the build pipeline's files; the table of teams and the file writers are
// the build tooling's, and until they are configured no team is found and nothing is written.
public class BuildTeam
{
    public static readonly IReadOnlyList<BuildTeam> orderedList = [];

    public BuildTeam(string name)
    {
        Name = name;
    }

    public string Name { get; }

    public static BuildTeam? FindBuildTeam(string? name) => orderedList.FirstOrDefault(team => team.Name == name);

    public Promise<bool> LoadApplication() => Promise<bool>.Resolved(false);
}
