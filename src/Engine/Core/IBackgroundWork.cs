namespace Valtorin.Engine.Core;

/// <summary>A component that starts work off the frame thread whose result it will post back (a fetch, a download).
/// A host ending a session early can let that work finish first (<see cref="Scene.FinishBackgroundWork"/>).</summary>
public interface IBackgroundWork
{
    /// <summary>True while work it started has not yet delivered its result. Any thread.</summary>
    bool HasWorkUnderWay { get; }
}
