using Valtorin.Engine.Core;

/// <summary>The panel arguments of one <c>Show</c> call and the icons shown in it.</summary>
public sealed class PromoPanelShowing
{
    public PromoPanelShowing(SceneObject panel, SceneObject? button, SceneObject? content, SceneObject? loading)
    {
        Panel = panel;
        Button = button;
        Content = content;
        Loading = loading;
    }

    public SceneObject Panel { get; }

    public SceneObject? Button { get; }

    public SceneObject? Content { get; }

    public SceneObject? Loading { get; }

    /// <summary>Full paths of the icons that have a button in this showing.</summary>
    public List<string> ImageNameList { get; } = new();
}
