// A skin of the shop.
[Serializable]
public sealed class Skin
{
    // Shown on the race podium.
    public string name = "";
}
