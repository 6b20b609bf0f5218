using System.Globalization;
using System.Numerics;
using Quillo.Engine.Content;
using Quillo.Engine.Drawing;
using Quillo.Engine.Scene;

// The fields below are set by content files through reflection, which the compiler cannot see.
#pragma warning disable CS0649

// Types that the content files of these tests name. Their names are unusual on purpose: short
// type names must stay unique among the components the tests load.
namespace Quillo.Engine.Tests.Content
{
    internal enum Lane
    {
        Low,
        Mid,
        High,
    }

    [Flags]
    internal enum Heights
    {
        Low = 1,
        Mid = 2,
        High = 4,
    }

    [Serializable]
    internal sealed class Waypoint
    {
        public Vector2 at;
        public float wait;
        public Lane lane;
    }

    [Serializable]
    internal sealed class Route
    {
        public string label = "";
        public Heights heights;
        public List<Waypoint> points = new();
    }

    internal sealed class Flipper : Component
    {
        public float force;
        public Color tint;
        public Vector3 offset;
        public Quaternion tilt = Quaternion.Identity;
        public Route route = new();
        public Dictionary<Lane, int> scorePerLane = new();
        public Dictionary<int, string> labels = new();
        public int[] steps = [];
        public Coil? coil;
        public SceneObject? cap;
        public Transform? end;
        public SceneObject? spawnTemplate;
        public Coil? ballCoil;
        public PinballTuning? tuning;
        public StoredEvent onHit = new();
        [Serialized] private int secret;

        public int Speed { get; set; }

        public int Secret => secret;
    }

    // Each bound method writes what it was called with, so a test reads which call ran.
    internal sealed class Coil : Component
    {
        public float stiffness = 1f;
        public string lastCall = "";
        public int bounces;

        public void Bounce() => Note("Bounce", "");

        public void BounceTimes(int times)
        {
            bounces += times;
            Note("BounceTimes", times);
        }

        public void Push(float amount) => Note("Push", amount);

        public void Say(string word) => Note("Say", word);

        public void Hold(bool held) => Note("Hold", held);

        public void Aim(Lane lane) => Note("Aim", lane);

        public void Fail() => throw new InvalidOperationException("coil jammed");

        private void Note(string method, object argument) => lastCall = string.Format(CultureInfo.InvariantCulture, "{0}({1})", method, argument);
    }

    internal sealed class PinballTuning : SettingsAsset
    {
        public float gravity = 9.8f;
        public Dictionary<Lane, string> names = new();
        public PinballTuning? fallback;
    }

    // Notes, when it wakes, how many probes woke before it and how many it can see in the scene.
    internal sealed class WakeProbe : Component
    {
        public int wokeAfter = -1;
        public int probesSeen;
        public WakeProbe? partner;

        protected internal override void OnCreated()
        {
            var probes = SceneObject.FindObjectsOfType<WakeProbe>(includeInactive: true);
            wokeAfter = probes.Count(probe => probe.wokeAfter >= 0);
            probesSeen = probes.Count;
        }
    }
}

// Two components sharing a short name: a file must name them in full.
namespace Quillo.Engine.Tests.Content.Left
{
    internal sealed class Twin : Component
    {
    }
}

namespace Quillo.Engine.Tests.Content.Right
{
    internal sealed class Twin : Component
    {
    }
}
