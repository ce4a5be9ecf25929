/// <summary>Marks the component that handles focus changes once it exists (the app-open-on-resume controller);
/// until one is on, the launch controller pauses the sound on focus loss.</summary>
public interface IResumeFocusHandler
{
}
