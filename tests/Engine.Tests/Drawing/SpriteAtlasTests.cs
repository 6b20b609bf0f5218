/*
 * Covers atlases loaded from packaged files, the request and answer exchange of the atlas manager,
 * and the limits of the quality level. The first test writes its resources into a temporary folder
 * and loads them back through the resource system. The other two work on static events and
 * settings shared by the whole process, so they undo their changes in finally blocks.
 */
using Quillo.Engine.Drawing;
using Quillo.Engine.Images;
using Quillo.Engine.Logging;
using PackagedResources = Quillo.Engine.Resources.Resources;

namespace Quillo.Engine.Tests.Drawing;

public sealed class SpriteAtlasTests : IDisposable
{
    private readonly TempDataFolder data = new();
    private readonly TempPackagedFolder packaged = new();
    private readonly LogCapture log = new();

    public void Dispose()
    {
        log.Dispose();
        packaged.Dispose();
        data.Dispose();
    }

    [Fact]
    public void An_atlas_file_holds_its_tag_and_the_sprites_it_names()
    {
        packaged.Write("resources/Sprites/Ball.png", new Image(4, 4).EncodePng());
        // No file is written for "Sprites/Gone": the atlas must still load, count one sprite and
        // log the missing path.
        packaged.Write("resources/Atlases/InGame.spriteatlas", """{ "tag": "InGameSprites", "sprites": ["Sprites/Ball", "Sprites/Gone"] }""");

        var atlas = PackagedResources.Load<SpriteAtlas>("Atlases/InGame")!;

        Assert.Equal(("InGame", "InGameSprites", 1), (atlas.Name, atlas.Tag, atlas.SpriteCount));
        // Sprites are looked up by the last part of their path, and the atlas hands out the same
        // instance as a direct load.
        Assert.Same(PackagedResources.Load<Sprite>("Sprites/Ball"), atlas.GetSprite("Ball"));
        Assert.Null(atlas.GetSprite("Gone"));
        Assert.Contains(log.At(LogLevel.Error), line => line.Contains("Sprites/Gone"));
    }

    [Fact]
    public void A_request_goes_to_the_listener_whose_answer_is_announced()
    {
        var atlas = new SpriteAtlas("Global", "global", []);
        var answered = new List<SpriteAtlas>();
        void Answer(string tag, Action<SpriteAtlas> callback) => callback(atlas);
        SpriteAtlasManager.AtlasRequested += Answer;
        SpriteAtlasManager.AtlasRegistered += answered.Add;
        try
        {
            Assert.True(SpriteAtlasManager.RequestAtlas("global_hd"));
        }
        finally
        {
            // The events outlive the test, and the last assertion relies on no listener being left
            // to answer. Removing answered.Add works although it makes a new delegate, because
            // delegates with the same target and method are equal.
            SpriteAtlasManager.AtlasRequested -= Answer;
            SpriteAtlasManager.AtlasRegistered -= answered.Add;
        }

        Assert.Equal([atlas], answered);
        Assert.False(SpriteAtlasManager.RequestAtlas("global_hd"));
    }

    [Fact]
    public void The_quality_level_stays_within_the_levels_offered()
    {
        var changes = new List<int>();
        QualitySettings.LevelChanged += changes.Add;
        try
        {
            QualitySettings.SetQualityLevel(0, applyExpensiveChanges: false);
            Assert.Equal((0, false), (QualitySettings.Level, QualitySettings.LastChangeWasExpensive));
            QualitySettings.SetQualityLevel(99);
            // A level past the end becomes the last index rather than an error.
            Assert.Equal(QualitySettings.Names.Count - 1, QualitySettings.Level);
        }
        finally
        {
            QualitySettings.LevelChanged -= changes.Add;
            // The default comes back after the listener is gone, so the list of changes holds just
            // the two levels set above.
            QualitySettings.SetQualityLevel(QualitySettings.DefaultLevel);
        }
        Assert.Equal([0, QualitySettings.Names.Count - 1], changes);
    }
}
