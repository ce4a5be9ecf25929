namespace Valtorin.Engine.UI;

public enum GridConstraint
{
    /// <summary>As many columns and rows as fit the container.</summary>
    Flexible,
    FixedColumnCount,
    FixedRowCount,
}
