using System.Numerics;
using Valtorin.Engine.Core;
using Valtorin.Engine.Logging;
using Valtorin.Engine.UI;

/// <summary>Sizes the cells of a grid container once, before its first frame, from the container's own size: the
/// constraint's count divides the height (and the width), and both cell sides derive from that height.</summary>
public sealed class UIFlexibleGridController : Component
{
    public RectTransform? rt;

    public GridLayout? glg;

    /// <summary>Container width / height, taken before the first frame.</summary>
    public float cellAspectRatio;

    public bool keepAspectRatio;

    public bool keepSpacingZero = true;

    protected override void OnStart()
    {
        if (rt == null || glg == null)
        {
            Log.Error("UIFlexibleGridController couldn't find a RectTransform or a GridLayoutGroup");
            return;
        }
        Vector2 size = rt.Size;
        cellAspectRatio = size.X / size.Y;
        if (glg.Constraint is GridConstraint.FixedColumnCount or GridConstraint.FixedRowCount)
        {
            UpdateCellSizes();
        }
        else
        {
            Log.Warning("GridLayoutGroup contraints do not make this UIFlexibleGridController necessary. Consider removing it.");
        }
    }

    /// <summary>One sizing pass.</summary>
    public void UpdateCellSizes()
    {
        if (rt == null || glg == null)
        {
            return;
        }
        Vector2 size = rt.Size;
        int k = glg.ConstraintCount;
        float w = size.X / k;
        float h = size.Y / k;
        if (w == 0f || h == 0f)
        {
            Log.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Invalid width ({0}) or height ({1}) at {2}",
                w, h, GameObjectPathName(Transform)));
            return;
        }
        if (!keepSpacingZero)
        {
            w = MathF.Truncate(w);
            h = MathF.Truncate(h);
        }
        if (keepAspectRatio)
        {
            h = w * cellAspectRatio;
        }
        glg.CellSize = new Vector2(h / 1.25f, h - 13f);
        glg.Spacing = new Vector2(10f, 10f);
    }

    /// <summary>The names of <paramref name="t"/> and its ancestors from the root down, joined by "/".</summary>
    public static string GameObjectPathName(Transform t)
    {
        var names = new List<string>();
        for (Transform? at = t; at != null; at = at.Parent)
        {
            names.Add(at.SceneObject.Name);
        }
        names.Reverse();
        return string.Join("/", names);
    }
}
