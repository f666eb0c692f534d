/*
 * Supplies small component, asset and plain classes whose public fields cover numbers, strings,
 * enums, vectors, lists, arrays, nested objects and references, for content tests to fill and
 * read. Linker refers to Beacon, Tuning and SoundBit, both singly and in collections. SoundBit and
 * Picky report problems as a lazy sequence of messages, which is empty when the values are
 * acceptable.
 */
using System.Numerics;
using Quorvath.Platform;

namespace Quorvath.Tests.Platform.Content;

public enum Mood { Calm, Angry }

[Serializable]
public class Tuning
{
    public int power = 1;
    public float speed = 2;
    public List<string> tags = new();
    public Beacon? marker;
}

public sealed class Beacon : Component
{
    public string label = "";
    public Color tint = Color.White;
    public Vector3 offset;
    public Quaternion turn = Quaternion.Identity;
    public Mood mood;
    public long big;
    public bool flag;
}

public sealed class Linker : Component
{
    public SceneObject? targetObject;
    public SceneNode? targetNode;
    public Beacon? targetBeacon;
    public List<Beacon?> beacons = new();
    public Beacon?[] beaconArray = [];
    public Tuning tuning = new();
    public List<Tuning> tunings = new();
    public SoundBit? sound;
    [RuntimeOnly] public int runtimeCounter = 5;
    private int _hidden = 3;
    public int Hidden => _hidden;
    public void Touch() => _hidden = 99;
}

public sealed class SoundBit : Asset
{
    public float length = 1;
    public List<float> notes = new();
    public bool loaded;
    /// <summary>
    /// Flips a flag that starts false, so a test can read from it whether this hook ran.
    /// </summary>
    public override void AfterLoad() => loaded = true;
    public override IEnumerable<string> Validate()
    {
        // Zero fails as well as negative lengths; the default of 1 passes.
        if (length <= 0) yield return "length must be positive";
    }
}

public sealed class Picky : Component, IContentValidated
{
    public Beacon? required;
    public IEnumerable<string> ValidateContent()
    {
        if (required is null) yield return "needs a 'required' beacon";
    }
}
