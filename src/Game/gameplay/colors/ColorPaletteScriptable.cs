/*
 * Keeps materials and their names in two lists matched by index, and colour sets that refer to the
 * materials by name. Adding or removing a material changes the palette's lists and each set
 * together, so they stay in step. Applying a set looks up a colour for each palette name and
 * writes it into the material itself, so whatever draws with that material changes. selectedSave
 * is the index of the current set; Validate brings it back into range and makes sure at least one
 * set exists.
 */
using Quillo.Engine.Content;
using Quillo.Engine.Drawing;
using Quillo.Engine.Logging;

// An editor tool that keeps named colour sets for a list of materials; the game does not read it.
public sealed class ColorPaletteScriptable : SettingsAsset
{
    public int selectedSave;
    public List<string> materialNames = new();
    public List<Material?> materials = new();
    public List<ColorPaletteSave> saves = new();

    // One named set: a colour per material name.
    [Serializable]
    public sealed class ColorPaletteSave
    {
        public string name = "";
        public List<string> materialNames = new();
        public List<Color> materialColors = new();

        public bool AddMaterial(string material) => AddMaterial(material, Color.White);

        /// <summary>
        /// A name already in the set is refused and keeps its colour. Both lists grow together,
        /// since a colour is found by its name's index.
        /// </summary>
        public bool AddMaterial(string material, Color color)
        {
            if (materialNames.Contains(material)) return false;
            materialNames.Add(material);
            materialColors.Add(color);
            return true;
        }

        public bool RemoveMaterial(string material)
        {
            var index = materialNames.IndexOf(material);
            if (index < 0) return false;
            materialNames.RemoveAt(index);
            // The colour list may be shorter than the names, as ColorOf also allows for, so the
            // index is checked again.
            if (index < materialColors.Count) materialColors.RemoveAt(index);
            return true;
        }

        /// <summary>
        /// The lists are copied, so editing the clone leaves this set as it was.
        /// </summary>
        public ColorPaletteSave Clone(string newName) => new() { name = newName, materialNames = new List<string>(materialNames), materialColors = new List<Color>(materialColors) };

        /// <summary>
        /// White stands for a name the set lacks or has no colour for.
        /// </summary>
        public Color ColorOf(string material)
        {
            var index = materialNames.IndexOf(material);
            return index >= 0 && index < materialColors.Count ? materialColors[index] : Color.White;
        }
    }

    public bool AddMaterial(string name, Material? material)
    {
        if (materialNames.Contains(name)) return false;
        materialNames.Add(name);
        materials.Add(material);
        // The new material starts white in each set, except where a set already has the name and
        // keeps its colour.
        foreach (var save in saves) save.AddMaterial(name);
        return true;
    }

    public bool RemoveMaterial(string name)
    {
        var index = materialNames.IndexOf(name);
        if (index < 0) return false;
        if (index < materials.Count) materials.RemoveAt(index);
        foreach (var save in saves) save.RemoveMaterial(name);
        materialNames.RemoveAt(index);
        return true;
    }

    /// <summary>
    /// Colours are matched by name, so the set may list its materials in another order. A missing
    /// or null material is logged and passed over, and the result is still true.
    /// </summary>
    public bool ApplySave(ColorPaletteSave set)
    {
        for (var i = 0; i < materialNames.Count; i++)
        {
            var color = set.ColorOf(materialNames[i]);
            if (i < materials.Count && materials[i] is { } material) material.Color = color;
            else EngineLog.Log("Color Palette: Material `" + materialNames[i] + "` is null, can't apply color.");
        }
        return true;
    }

    public bool ApplySave(int index)
    {
        // An index outside saves throws here, before selectedSave changes.
        ApplySave(saves[index]);
        selectedSave = index;
        return true;
    }

    /// <summary>
    /// Takes the first set with this name, and false means there is none. selectedSave stays as it
    /// is, unlike when applying by index.
    /// </summary>
    public bool ApplySave(string name)
    {
        var set = saves.Find(save => save.name == name);
        return set is not null && ApplySave(set);
    }

    public bool ApplyCurrentSave() => ApplySave(selectedSave);

    public void CreateSave(string name, params string[] names) => CreateSave(name, Color.White, names);

    public void CreateSave(string name, Color color, params string[] names)
    {
        var set = new ColorPaletteSave { name = name };
        // No names given means all of the palette's materials. A name given twice is added once.
        foreach (var material in names.Length == 0 ? materialNames : [.. names]) set.AddMaterial(material, color);
        saves.Add(set);
    }

    public void DuplicateCurrentSave(string newName)
    {
        saves.Add(GetCurrentSave().Clone(newName));
        // The copy goes last and becomes the current set; no material is recoloured.
        selectedSave = saves.Count - 1;
    }

    public void DeleteCurrentSave()
    {
        // Set 0 becomes current after this, but its colours are not applied to the materials.
        if (selectedSave >= 0 && selectedSave < saves.Count) saves.RemoveAt(selectedSave);
        selectedSave = 0;
    }

    public List<ColorPaletteSave> GetSaves() => saves;

    public List<string> GetMaterialNames() => materialNames;

    public List<Material?> GetMaterials() => materials;

    public Material? GetMaterial(string name)
    {
        var index = materialNames.IndexOf(name);
        return index >= 0 && index < materials.Count ? materials[index] : null;
    }

    public Material? GetMaterial(int index) => index >= 0 && index < materials.Count ? materials[index] : null;

    public ColorPaletteSave GetCurrentSave()
    {
        // Clamp throws when its upper bound is below its lower one, so there must be a set before
        // the next line; Validate adds a white one.
        if (saves is null || saves.Count == 0) Validate();
        return saves![Math.Clamp(selectedSave, 0, saves.Count - 1)];
    }

    // Missing lists are made, an empty palette gets a white set, and a current set outside the sets becomes set 0.
    public void Validate()
    {
        materialNames ??= new List<string>();
        materials ??= new List<Material?>();
        saves ??= new List<ColorPaletteSave>();
        if (saves.Count == 0) CreateSave("White", Color.White);
        // Also recolours the materials, as it applies set 0: with three sets, a selectedSave of 3
        // becomes 0.
        if (selectedSave < 0 || selectedSave >= saves.Count) ApplySave(0);
    }
}
