using System.Drawing;
using System.Globalization;
using System.Text;
using Valtorin.Engine.Core;
using Valtorin.Engine.Rendering;

namespace Valtorin.Engine.UI;

/// <summary>
/// Text in the game's font inside its rect. <see cref="FontSize"/> is in reference pixels and scales with the
/// canvas. Text does not turn with the rect. Does not catch touches unless <see cref="UiGraphic.RaycastTarget"/>
/// is set.
/// <para>Writing: <see cref="Text"/> for set-up; for per-frame writers <see cref="SetText(ReadOnlySpan{char})"/>,
/// <see cref="SetText(StringBuilder)"/> and the <c>SetNumber</c> overloads copy into a buffer the label owns and
/// allocate nothing once the buffer has grown to the longest text (writing the same text again changes nothing).</para>
/// </summary>
public sealed class UiLabel : UiGraphic
{
    private StringBuilder buffer = new(32);
    // The text as a string when it is known without building one; null after a span write.
    private string? text = "";

    public UiLabel()
    {
        RaycastTarget = false;
    }

    /// <summary>Reference pixels.</summary>
    public float FontSize { get; set; } = 36f;

    public TextAlign Alignment { get; set; } = TextAlign.Center;

    public bool Bold { get; set; }

    /// <summary>Goes up at every change of the text.</summary>
    public int Version { get; private set; }

    public int Length => buffer.Length;

    /// <summary>The text. Reading it after a span or number write builds a string once (allocates).</summary>
    public string Text
    {
        get => text ??= buffer.ToString();
        set
        {
            value ??= string.Empty;
            if (text == value || (text == null && buffer.Equals(value.AsSpan())))
            {
                text = value;
                return;
            }
            buffer.Clear();
            buffer.Append(value);
            text = value;
            Version++;
        }
    }

    /// <summary>Copies <paramref name="value"/> in; no allocation once the buffer is large enough.</summary>
    public void SetText(ReadOnlySpan<char> value)
    {
        if (buffer.Equals(value))
        {
            return;
        }
        buffer.Clear();
        buffer.Append(value);
        text = null;
        Version++;
    }

    /// <summary>Copies <paramref name="value"/> in; no allocation once the buffer is large enough.</summary>
    public void SetText(StringBuilder value)
    {
        if (buffer.Equals(value))
        {
            return;
        }
        buffer.Clear();
        buffer.Append(value);
        text = null;
        Version++;
    }

    /// <summary>Writes prefix, the integer in decimal, suffix ("+25", "120"). No allocation.</summary>
    public void SetNumber(int value, ReadOnlySpan<char> prefix = default, ReadOnlySpan<char> suffix = default)
    {
        Span<char> chars = stackalloc char[128];
        if (prefix.Length + suffix.Length > chars.Length - 16)
        {
            chars = new char[prefix.Length + suffix.Length + 16];
        }
        prefix.CopyTo(chars);
        value.TryFormat(chars[prefix.Length..], out int written, default, CultureInfo.InvariantCulture);
        int n = prefix.Length + written;
        suffix.CopyTo(chars[n..]);
        SetText(chars[..(n + suffix.Length)]);
    }

    /// <summary>Writes prefix, the number in general decimal form (at most seven significant digits, no trailing
    /// zeros: 7, 0.12, 1234.5), suffix ("7m"). No allocation.</summary>
    public void SetNumber(float value, ReadOnlySpan<char> prefix = default, ReadOnlySpan<char> suffix = default)
    {
        Span<char> chars = stackalloc char[128];
        if (prefix.Length + suffix.Length > chars.Length - 32)
        {
            chars = new char[prefix.Length + suffix.Length + 32];
        }
        prefix.CopyTo(chars);
        value.TryFormat(chars[prefix.Length..], out int written, "G7", CultureInfo.InvariantCulture);
        int n = prefix.Length + written;
        suffix.CopyTo(chars[n..]);
        SetText(chars[..(n + suffix.Length)]);
    }

    /// <summary>The label's own buffer, handed to the drawer. Do not keep or change it.</summary>
    internal StringBuilder Buffer => buffer;

    internal override void Paint(IScreenDrawer drawer, RectTransform rect, in UiDrawContext context, Color4 color)
    {
        if (buffer.Length == 0)
        {
            return;
        }
        RectangleF box = UiGeometry.ScreenBounds(rect.ToCanvas, rect.LocalRect, context.Scale, context.ScreenHeight);
        System.Numerics.Matrix3x2 m = rect.ToCanvas;
        float verticalScale = MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22);
        float size = FontSize * context.Scale * verticalScale;
        if (size > 0f)
        {
            drawer.DrawText(buffer, box, size, color, Alignment, Bold);
        }
    }

    protected internal override void OnCopied(Component original)
    {
        var source = (UiLabel)original;
        buffer = new StringBuilder(source.buffer.Capacity);
        buffer.Append(source.buffer);
    }
}
