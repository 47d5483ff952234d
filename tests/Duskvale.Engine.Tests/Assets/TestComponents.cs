/*
 * Supplies the component, enum and data types that content tests name in their YAML, such as
 * Holder and Marker, with fields for text, numbers, references and lists to be filled from it, and
 * defaults that show whether a field was set.
 */
using System.Numerics;
using Duskvale.Engine.Animation;
using Duskvale.Engine.Audio;
using Duskvale.Engine.Rendering;

namespace Duskvale.Engine.Tests.Assets;

public enum Mood
{
    Calm,
    Angry,
}

[Serializable]
public sealed class Loot
{
    public string Key = "";
    public int Count;
}

/// <summary>Holds one field of each kind content can set.</summary>
public sealed class Holder : Component
{
    public int Count;
    public float Speed;
    public bool Flag;
    public string Title = "";
    public Mood Mood;
    public Vector2 Size;
    public Vector3 Offset;
    public Color Tint = Color.White;
    public GameObject? Target;
    public Holder? Other;
    public Transform? Anchor;
    public List<Transform> Items = [];
    public GameObject[] Prefabs = [];
    public Sprite? Icon;
    public AnimationSet? Animations;
    public AudioClip? Clip;
    public Loot? Drop;
    public List<Loot> Drops = [];

    [SerializeField]
    private int _hidden = -1;

    /// <summary>
    /// Lets a test read the private serialized field; -1 means that nothing has set it.
    /// </summary>
    public int Hidden => _hidden;

    public int AwakeCount { get; private set; }

    public override void Awake() => AwakeCount++;
}

public sealed class Marker : Component
{
    public string Note = "";
}
