/*
 * Serves ScriptedPatterns by a counter that Init resets, then asks the Picker for a deck named by
 * the config matching the score.
 */
namespace Tolvar.Services.GameTools.LevelGenerator;

// An endless run: the scripted patterns first, in order, then decks drawn by the score reached.
public sealed class InfiniteChooser : PatternChooser
{
    public List<PatternDescriptor> ScriptedPatterns = new();
    public List<ProceduralInfiniteConfig> ProceduralConfigs = new();
    public int nbSpawned;

    public override void Init(LevelGeneratorBehaviour instance)
    {
        base.Init(instance);
        nbSpawned = 0;
    }

    public override PatternDescriptor? GetPattern(Dictionary<string, object> data)
    {
        if (nbSpawned >= ScriptedPatterns.Count && ProceduralConfigs.Count > 0)
        {
            var score = GeneratorData.IntOf(data, GeneratorData.Score);
            // The first match in list order wins, so configs must ascend by UntilScore: with 100
            // and 500, score 101 takes the second and 900 falls back to the last.
            var config = ProceduralConfigs.Find(candidate => candidate.UntilScore >= score) ?? ProceduralConfigs[^1];
            return Picker.GetPattern(new Dictionary<string, object> { [GeneratorData.Name] = config.RandomDeckName() });
        }
        // Without configs, the last scripted pattern repeats once the script runs out.
        var slot = GeneratorData.Clamp(nbSpawned, ScriptedPatterns.Count);
        if (slot < 0) return null;
        nbSpawned++;
        return ScriptedPatterns[slot];
    }
}
