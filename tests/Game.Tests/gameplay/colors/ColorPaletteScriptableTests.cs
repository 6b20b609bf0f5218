/*
 * Covers a palette that holds a list of named materials and several colour sets, called saves.
 * Adding or removing a material must change the list and the sets together, and applying a set
 * writes its colours into the materials. The tests also follow selectedSave through applying,
 * duplicating and deleting, and a log capture catches the message about a null material.
 */
using Quillo.Engine.Drawing;
using Quillo.Engine.Logging;
using Quillo.Game.Tests.Foundation;

namespace Quillo.Game.Tests.Gameplay.Colors;

public sealed class ColorPaletteScriptableTests : IDisposable
{
    private static readonly Color Red = new(255, 0, 0);

    private readonly LogCapture log = new();
    private readonly Material walls = new(name: "Walls");
    private readonly ColorPaletteScriptable palette = new();

    public void Dispose() => log.Dispose();

    [Fact]
    public void Materials_are_listed_once_and_every_set_follows_the_list()
    {
        palette.CreateSave("Night", Red);
        Assert.True(palette.AddMaterial("walls", walls));
        Assert.False(palette.AddMaterial("walls", walls));
        // A null material is accepted and its name listed; it matters only when a set is applied.
        Assert.True(palette.AddMaterial("sky", null));

        Assert.Equal(["walls", "sky"], palette.saves[0].materialNames);
        // The set was created red before any material existed, so a material added later enters it
        // as white, not in the set's colour.
        Assert.Equal(Color.White, palette.saves[0].ColorOf("walls"));
        Assert.Same(walls, palette.GetMaterial("walls"));

        Assert.True(palette.RemoveMaterial("walls"));
        Assert.False(palette.RemoveMaterial("walls"));
        Assert.Equal(["sky"], palette.GetMaterialNames());
        Assert.Equal(["sky"], palette.saves[0].materialNames);
    }

    [Fact]
    public void Applying_a_set_colours_the_listed_materials_white_where_it_has_no_colour_and_logs_missing_ones()
    {
        palette.AddMaterial("walls", walls);
        palette.AddMaterial("sky", null);
        palette.CreateSave("Red", Red, "sky");
        palette.CreateSave("Blue", new Color(0, 0, 255), "walls");
        // Starting red makes the white visible that walls receives from a set naming just the sky.
        walls.Color = Red;

        Assert.True(palette.ApplySave("Red"));
        Assert.Equal(Color.White, walls.Color);
        Assert.Contains("Color Palette: Material `sky` is null, can't apply color.", log.At(LogLevel.Log));

        // An unknown name returns false; the next call selects a set by index instead.
        Assert.False(palette.ApplySave("Green"));
        palette.ApplySave(1);
        Assert.Equal(new Color(0, 0, 255), walls.Color);
        Assert.Equal(1, palette.selectedSave);
    }

    [Fact]
    public void A_palette_without_sets_gets_a_white_one_and_a_current_set_outside_the_sets_becomes_the_first()
    {
        palette.AddMaterial("walls", walls);
        palette.selectedSave = 4;

        var current = palette.GetCurrentSave();

        Assert.Equal("White", current.name);
        Assert.Equal(0, palette.selectedSave);
        palette.DuplicateCurrentSave("Copy");
        Assert.Equal((1, "Copy"), (palette.selectedSave, palette.GetCurrentSave().name));
        // The copy needs its own name list, or a change to one set would alter the other.
        Assert.NotSame(palette.saves[0].materialNames, palette.saves[1].materialNames);
        // Deleting the copy at index 1 moves the selection back to 0.
        palette.DeleteCurrentSave();
        Assert.Equal((0, 1), (palette.selectedSave, palette.saves.Count));
    }
}
