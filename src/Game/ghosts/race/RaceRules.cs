using System.Globalization;

// The race's arithmetic: places, medals per place, the medal multiplier and the weight table index.
internal static class RaceRules
{
    // "1st", "2nd", "3rd", then "th" for every other place (11th, 12th, 21th ...).
    public static string PlaceText(int rank)
    {
        var suffix = rank switch
        {
            1 => "st",
            2 => "nd",
            3 => "rd",
            _ => "th",
        };
        return rank.ToString(CultureInfo.InvariantCulture) + suffix;
    }

    // Medals for a place (from 1): entry place - 1, the last entry for every later place. A place
    // below 1 (no place yet) counts as the first, so that the table is never read before its start.
    public static int MedalsForPlace(IReadOnlyList<int> medalsEarned, int rank)
    {
        if (medalsEarned.Count == 0) return 0;
        return medalsEarned[Math.Clamp(rank - 1, 0, medalsEarned.Count - 1)];
    }

    // What the double-medals reward adds on top of the place's medals.
    public static int DoubleMedalsReward(IReadOnlyList<int> medalsEarned, int rank, int multiplier) =>
        MedalsForPlace(medalsEarned, rank) * (multiplier - 1) * 2;

    // The multiplier at a cached index, the index kept inside the list; 1 (no extra) for an empty list.
    public static int MultiplierAt(IReadOnlyList<int> multipliers, int index) =>
        multipliers.Count == 0 ? 1 : multipliers[Math.Clamp(index, 0, multipliers.Count - 1)];

    // Which weight table a medal count uses: one step per threshold medals, up to the last table.
    public static (int Sub, int Index) WeightTableIndex(int medals, int threshold, int tableCount)
    {
        var steps = threshold == 0 ? 0 : medals / threshold;
        var sub = Math.Min(tableCount - 1, steps);
        return (sub, Math.Max(0, sub));
    }
}
