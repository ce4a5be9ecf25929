namespace Valtorin.Engine.Video;

/// <summary>What a decoding thread reads frames from: a file through ffmpeg, or a clip of drawn frames. Every frame
/// comes at the size the player asked for, already fitted; runs on the decoding thread except <see cref="Abort"/>.</summary>
internal interface IVideoFrameSource : IDisposable
{
    /// <summary>Frames a second the source delivers.</summary>
    float FrameRate { get; }

    /// <summary>Starts reading; null when it started, else why not.</summary>
    string? Open();

    /// <summary>Fills <paramref name="frame"/> with the next frame (RGBA, straight alpha); false at the end or on
    /// an error (then <see cref="Problem"/> says why, when known).</summary>
    bool Read(byte[] frame);

    /// <summary>Why the last read failed, or null at a plain end.</summary>
    string? Problem { get; }

    /// <summary>Starts again from the first frame; null when it could.</summary>
    string? Rewind();

    /// <summary>Any thread: ends what the source runs (a process) so that a waiting read returns.</summary>
    void Abort();
}
