using System.Drawing;
using Valtorin.Engine.Rendering;

namespace Valtorin.Engine.UI;

/// <summary>
/// What a screen drawer implements, besides <see cref="IScreenDrawer"/>, to draw pictures held in memory
/// (downloaded icons, video frames). The interface pass asks for it with <c>drawer as IRawImageDrawer</c>; a drawer
/// without it draws no raw pictures.
/// </summary>
public interface IRawImageDrawer
{
    /// <summary>Draws <paramref name="image"/> stretched to <paramref name="dest"/> (screen pixels, top-left origin,
    /// y down) tinted by <paramref name="color"/>. Upload again when <see cref="RawImage.Version"/> changed; allocates
    /// only when it uploads.</summary>
    void DrawRaw(RawImage image, RectangleF dest, Color4 color);
}
