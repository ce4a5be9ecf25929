namespace Valtorin.Engine.Rendering;

/// <summary>A named, short animation: keyframes over time, linearly blended; looping or holding its last pose.</summary>
public sealed class AnimationClip
{
    private readonly ClipKeyframe[] keys;

    public AnimationClip(string name, IEnumerable<ClipKeyframe> keyframes, bool loop = false)
    {
        Name = name;
        keys = keyframes.OrderBy(k => k.Time).ToArray();
        if (keys.Length == 0)
        {
            throw new ArgumentException($"Clip \"{name}\" has no keyframes.", nameof(keyframes));
        }
        Loop = loop;
    }

    public string Name { get; }

    public bool Loop { get; }

    /// <summary>Time of the last keyframe, in seconds.</summary>
    public float Length => keys[^1].Time;

    public IReadOnlyList<ClipKeyframe> Keyframes => keys;

    /// <summary>The pose at <paramref name="time"/> seconds (wrapped when looping, held at the ends otherwise).</summary>
    public ClipKeyframe Sample(float time)
    {
        if (Loop && Length > 0f)
        {
            time %= Length;
            if (time < 0f)
            {
                time += Length;
            }
        }
        if (time <= keys[0].Time)
        {
            return keys[0];
        }
        for (int i = 1; i < keys.Length; i++)
        {
            if (time < keys[i].Time)
            {
                ClipKeyframe a = keys[i - 1];
                ClipKeyframe b = keys[i];
                float span = b.Time - a.Time;
                return ClipKeyframe.Lerp(a, b, span > 0f ? (time - a.Time) / span : 1f);
            }
        }
        return keys[^1];
    }
}
