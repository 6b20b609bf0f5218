namespace Quillo.Engine.Drawing;

// A named set of sprites packed for drawing together, found by its tag when sprites that were
// packed into it are first needed. Loaded from ".spriteatlas" files:
//   { "tag": "InGame", "sprites": ["Sprites/Circle", "Sprites/Square"] }
public sealed class SpriteAtlas
{
    private readonly List<Sprite> sprites;

    public SpriteAtlas(string name, string tag, IEnumerable<Sprite> sprites)
    {
        Name = name;
        Tag = tag;
        this.sprites = sprites.ToList();
    }

    public string Name { get; }
    public string Tag { get; }
    public int SpriteCount => sprites.Count;
    public IReadOnlyList<Sprite> Sprites => sprites;

    public Sprite? GetSprite(string name) => sprites.Find(sprite => sprite.Name == name);

    public override string ToString() => Name;
}
