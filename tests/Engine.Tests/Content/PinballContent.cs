/*
 * Holds JSON texts for content tests and writes them into a temporary packaged folder. The flipper
 * text refers to the other two by resource path, so WriteTo must store them under exactly the
 * paths that its "asset" entries name. The component and field names must match the types declared
 * for these tests, since the texts are bound to them by name.
 */
namespace Quillo.Engine.Tests.Content;

// A small set of content files: a flipper template that uses every kind of value, a ball template
// it refers to, and the settings asset both read.
public static class PinballContent
{
    /// <summary>
    /// Enum values appear by name and by number: lane 2 is High, and the score key "1" is Mid.
    /// "Low, High" combines two flags into 5. A "ref" path starts at the root's own name, so
    /// renaming Flipper or a child means changing the paths too.
    /// </summary>
    public const string Flipper = """
        {
          // Designers write comments and trailing commas.
          "name": "Flipper",
          "tag": "Hazard",
          "position": [1, 2],
          "rotation": 90,
          "scale": 2,
          "components": [
            {
              "type": "Flipper",
              "force": 7.5,
              "tint": "#FF800040",
              "offset": {"x": 1, "y": -2, "z": 0.5},
              "tilt": [0, 0, 45],
              "route": {
                "label": "loop",
                "heights": "Low, High",
                "points": [{"at": [1, 2], "wait": 0.5, "lane": "Mid"}, {"at": {"x": 3, "y": 4}, "lane": 2}],
              },
              "scorePerLane": {"Low": 1, "High": 30, "1": 5},
              "labels": {"2": "two", "10": "ten"},
              "steps": [3, 1, 2],
              "coil": {"ref": "Flipper/Arm/Tip"},
              "cap": {"ref": "Flipper/Arm"},
              "end": {"ref": "Flipper/Arm/Tip"},
              "spawnTemplate": {"asset": "Templates/Ball"},
              "ballCoil": {"asset": "Templates/Ball"},
              "tuning": {"asset": "KerrowData/PinballTuning"},
              "Speed": 12,
              "secret": 4,
              "onHit": [
                {"target": {"ref": "Flipper/Arm/Tip", "type": "Coil"}, "method": "BounceTimes", "argument": 2},
                {"target": {"ref": "Flipper/Shadow"}, "method": "SetActive", "argument": true},
              ],
            },
          ],
          "children": [
            {"name": "Arm", "position": [0, 1, 0], "children": [
              {"name": "Tip", "components": [{"type": "Coil", "stiffness": 3}]},
            ]},
            {"name": "Shadow", "active": false, "layer": 2},
          ],
        }
        """;

    /// <summary>
    /// Has no name of its own. Its stiffness of 9 differs from the default 1 and from the 3 on the
    /// flipper's Tip, so a test can tell which coil it was given.
    /// </summary>
    public const string Ball = """{"components": [{"type": "Coil", "stiffness": 9, "enabled": false}]}""";

    /// <summary>
    /// Gravity differs from the type's default of 9.8, so a value that was not read shows up.
    /// </summary>
    public const string Tuning = """{"type": "PinballTuning", "gravity": 3.5, "names": {"Low": "floor", "High": "roof"}}""";

    public static void WriteTo(TempPackagedFolder folder)
    {
        folder.WriteResource("Templates/Flipper", Flipper);
        folder.WriteResource("Templates/Ball", Ball);
        folder.WriteResource("KerrowData/PinballTuning", Tuning);
    }
}
