/*
 * Draws a four-column grid of captions over the scene, with text that changes whenever Frame does.
 * The caller sets Frame between draws; each label shows it times its own number, so at frame 100
 * label 5 reads 600m.
 */
using System.Drawing;
using System.Text;
using Valtorin.Engine.Rendering;

namespace Valtorin.Tools.DrawBench;

/// <summary>Labels whose numbers change every frame, drawn from reused StringBuilders.</summary>
public sealed class LabelGrid : IScreenLayer
{
    private readonly StringBuilder[] texts;

    public LabelGrid(int count)
    {
        texts = new StringBuilder[count];
        for (int i = 0; i < count; i++)
        {
            texts[i] = new StringBuilder(32);
        }
    }

    public long Frame { get; set; }

    public void Draw(IScreenDrawer drawer)
    {
        int columns = 4;
        float cellW = drawer.Width / (float)columns;
        for (int i = 0; i < texts.Length; i++)
        {
            // Clearing keeps the builder's buffer and the numbers are appended in place, so no
            // string is made per label.
            StringBuilder sb = texts[i].Clear().Append("Label ").Append(i).Append(": ").Append(Frame * (i + 1)).Append('m');
            var box = new RectangleF(i % columns * cellW, 10 + i / columns * 44, cellW, 40);
            drawer.FillRect(box, new Color4(0f, 0f, 0f, 0.35f));
            drawer.DrawText(sb, box, 24f + i % 3 * 4, Color4.White, TextAlign.Center, bold: i % 2 == 0);
        }
    }
}
