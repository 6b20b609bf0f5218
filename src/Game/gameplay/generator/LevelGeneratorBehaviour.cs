using Quillo.Engine.Scene;

namespace Tolvar.Services.GameTools.LevelGenerator;

// A modular level builder: a chooser decides the next pattern, a picker finds its template and a
// spawner places it at the end of the previous one. The three are exchangeable settings assets.
public sealed class LevelGeneratorBehaviour : Component
{
    public PatternPicker? PatternPicker;
    public PatternChooser? PatternChooser;
    public PatternSpawner? PatternSpawner;

    protected override void OnCreated() => Init();

    public void Init()
    {
        if (PatternPicker is not null) PatternPicker.levelGeneratorInstance = this;
        PatternChooser?.Init(this);
        if (PatternSpawner is not null) PatternSpawner.levelGeneratorInstance = this;
    }

    // The clone placed, or none when the chooser has no pattern to give.
    public PatternDescriptor? Spawn(Dictionary<string, object> data)
    {
        var chooser = PatternChooser ?? throw new InvalidOperationException($"{this} has no pattern chooser");
        var spawner = PatternSpawner ?? throw new InvalidOperationException($"{this} has no pattern spawner");
        var template = chooser.GetPattern(data);
        return template is null ? null : spawner.SpawnPattern(template);
    }

    public PatternPicker? GetPicker() => PatternPicker;

    public PatternChooser? GetChooser() => PatternChooser;

    public PatternSpawner? GetSpawner() => PatternSpawner;

    public T? GetPicker<T>() where T : PatternPicker => PatternPicker is null ? null : (T)PatternPicker;

    public T? GetChooser<T>() where T : PatternChooser => PatternChooser is null ? null : (T)PatternChooser;

    public T? GetSpawner<T>() where T : PatternSpawner => PatternSpawner is null ? null : (T)PatternSpawner;
}
