namespace Valtorin.Engine.Rendering;

/// <summary>A component whose transparency a clip can animate (sprite renderers; interface images may join).</summary>
public interface IAlphaTarget
{
    /// <summary>Opacity, 0 to 1.</summary>
    float Alpha { get; set; }
}
