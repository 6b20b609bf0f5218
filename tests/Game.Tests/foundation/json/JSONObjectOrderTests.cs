/*
 * Makes the same random edits to a JSONObject and to a plain Dictionary and compares the two after
 * each step. Started gives both the same members, Change edits both or checks that a read agrees,
 * and Text writes the dictionary in the object's format. Order is compared too, so the object must
 * reuse freed places as a Dictionary does. The seeds are fixed, which makes a failing run repeat.
 * The other test passes objects between two threads by index.
 */
using Tolvar.Tools.Json;

namespace Quillo.Game.Tests.Foundation.Json;

// An object keeps its few members in a list of its own and moves them to a dictionary when it
// grows or loses one; through any run of changes it must hold, in the same order, what a plain
// dictionary holds under the object's rules.
public class JSONObjectOrderTests
{
    /// <summary>
    /// Few keys, so that edits often meet a member that exists. Started uses at most the first ten,
    /// so the empty key comes in only through Change.
    /// </summary>
    private static readonly string[] Keys = ["a", "b", "c", "d", "e", "f", "g", "h", "i", "j", "k", ""];

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Random_changes_leave_the_members_a_dictionary_would_hold(int start)
    {
        var random = new Random(7 + start);
        for (var round = 0; round < 2000; round++)
        {
            var (obj, model) = Started(start, random);
            var steps = random.Next(1, 40);
            for (var step = 0; step < steps; step++)
            {
                Change(obj, model, random);
                Assert.Equal(Text(model), obj.ToString());
                Assert.Equal(model.Count, obj.Count);
            }
            // Left to the end of the round, because enumerating moves a small object's members and
            // would end that form early.
            Assert.Equal(model.Keys, obj.Keys);
            Assert.Equal(model.Values, obj.Children);
        }
    }

    // Enumerating moves a small object's members; a reader on another thread must not miss one then.
    [Fact]
    public void A_small_object_enumerated_on_one_thread_reads_whole_on_another()
    {
        var objects = Enumerable.Range(0, 5000).Select(i => (JSONObject)JSONNode.Parse("{\"a\":1,\"b\":2,\"c\":3}")!).ToArray();
        var current = 0;
        // The last index the reader has finished; -1 makes the main thread wait for object 0 as
        // well.
        var seen = -1;
        var missed = 0;
        var reader = new Thread(() =>
        {
            while (Volatile.Read(ref current) < objects.Length)
            {
                var i = Volatile.Read(ref current);
                // The main thread may have moved current to the end since the loop condition was
                // read.
                if (i >= objects.Length) break;
                if (!ReadsWhole(objects[i])) missed++;
                Volatile.Write(ref seen, i);
            }
        });
        reader.Start();
        for (var i = 0; i < objects.Length; i++)
        {
            // Hands over object i, waits until the reader has read it once, and only then
            // enumerates it. The reader keeps reading the same object until current moves on, so
            // its reads can fall in the middle of the move.
            Volatile.Write(ref current, i);
            while (Volatile.Read(ref seen) < i) Thread.SpinWait(1);
            foreach (var member in objects[i]) Assert.NotNull(member.Value);
        }
        // Ends the reader's loop; without it Join would wait for ever. After Join, missed can be
        // read without Volatile.
        Volatile.Write(ref current, objects.Length);
        reader.Join();

        Assert.Equal(0, missed);
    }

    /// <summary>
    /// An exception counts as a miss as well; let out on the reader thread, it would end the
    /// process.
    /// </summary>
    private static bool ReadsWhole(JSONObject obj)
    {
        try
        {
            return obj.Has("c") && obj["b"].AsInt == 2;
        }
        catch (Exception)
        {
            return false;
        }
    }

    // A new object, one the reader made with room for a few members, or one read with many.
    private static (JSONObject, Dictionary<string, JSONNode>) Started(int start, Random random)
    {
        var model = new Dictionary<string, JSONNode>();
        if (start == 0) return (new JSONObject(), model);
        // Next leaves out its upper bound, so this is 1 to 7 members or 8 to 10.
        var members = start == 1 ? random.Next(1, 8) : random.Next(8, 11);
        var text = "{" + string.Join(",", Enumerable.Range(0, members).Select(i => $"\"{Keys[i]}\":{i}")) + "}";
        var obj = (JSONObject)JSONNode.Parse(text)!;
        // Parses the text a second time so that obj itself is not enumerated before the test
        // starts. The model takes obj's own nodes, so both sides hold the same ones.
        foreach (var member in (JSONObject)JSONNode.Parse(text)!) model[member.Key] = obj[member.Key];
        return (obj, model);
    }

    private static void Change(JSONObject obj, Dictionary<string, JSONNode> model, Random random)
    {
        var key = Keys[random.Next(Keys.Length)];
        // About one value in six is empty text, which Add refuses and the indexer keeps.
        JSONNode value = random.Next(6) == 0 ? "" : random.Next(100);
        switch (random.Next(7))
        {
            case 0:
                obj.Add(key, value);
                // Mirrors the rule of Add: an empty key or an empty text changes nothing.
                if (key.Length > 0 && value.Value.Length > 0) model[key] = value;
                break;
            case 1:
                obj[key] = value;
                model[key] = value;
                break;
            case 2:
                Assert.Equal(model.Remove(key, out var removed) ? removed : null, obj.Remove(key));
                break;
            case 3:
                // Runs from -1 to Count, so one position on either side of the valid range is
                // tried; there the model gives no key and Remove must answer null.
                var index = random.Next(-1, model.Count + 1);
                var keyAt = model.Keys.ElementAtOrDefault(index);
                Assert.Equal(keyAt is null ? null : model[keyAt], obj.Remove(index));
                if (keyAt is not null) model.Remove(keyAt);
                break;
            case 4:
                // Can equal Count, one past the last member, where the write must be ignored.
                var at = random.Next(model.Count + 1);
                obj[at] = value;
                if (at < model.Count) model[model.Keys.ElementAt(at)] = value;
                break;
            case 5:
                Assert.Equal(model.ContainsKey(key), obj.Has(key));
                // Reads the indexer only for a key that is present; for an absent one both sides
                // are null.
                Assert.Equal(model.GetValueOrDefault(key), model.ContainsKey(key) ? obj[key] : null);
                break;
            default:
                Assert.Equal(model.Keys, EnumeratedKeys(obj));
                break;
        }
    }

    /// <summary>
    /// Goes through the object's own enumerator, a different way in from its Keys property.
    /// </summary>
    private static List<string> EnumeratedKeys(JSONObject obj)
    {
        var keys = new List<string>();
        foreach (var member in obj) keys.Add(member.Key);
        return keys;
    }

    /// <summary>
    /// Keys are written without escaping, which holds because they are single letters or empty;
    /// each value prints itself as JSON.
    /// </summary>
    private static string Text(Dictionary<string, JSONNode> model) =>
        "{" + string.Join(",", model.Select(member => $"\"{member.Key}\":{member.Value}")) + "}";
}
