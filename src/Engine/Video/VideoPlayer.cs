using Valtorin.Engine.Core;
using Valtorin.Engine.UI;

namespace Valtorin.Engine.Video;

/// <summary>
/// Plays a video into <see cref="Texture"/>, a picture of <see cref="Width"/>×<see cref="Height"/> that a
/// <see cref="UiRawImage"/> shows. Silent: no sound is decoded. A file (<see cref="VideoSource.Url"/>) is decoded by
/// the system's ffmpeg and must lie inside one of <see cref="AllowedFolders"/>; a <see cref="VideoClip"/> is drawn from
/// its SVG frames. Either way the frames are made on a thread of their own into three buffers made once (a bounded
/// queue); the per-frame step only swaps the next finished buffer into the texture at the source's rate, and
/// allocates nothing.
/// <para>The player owns its decoder: <see cref="Stop"/>, disabling, hiding or destroying it ends the decoding thread
/// and kills an ffmpeg process. A source that cannot be played sets <see cref="Failure"/> (the player logs nothing;
/// its owner decides what to say and what to play instead).</para>
/// </summary>
public sealed class VideoPlayer : Component
{
    public const int RingSize = 3;

    private FrameRing? ring;
    private DecodeSession? session;
    private RawImage? texture;
    private byte[]? blank;
    private int shown = -1;
    private float clock;
    private float interval = 1f / 30f;

    /// <summary>Prepare and play when the component starts.</summary>
    public bool PlayOnAwake { get; set; } = true;

    public bool IsLooping { get; set; } = true;

    public VideoAspectRatio AspectRatio { get; set; } = VideoAspectRatio.FitInside;

    public VideoSource Source { get; set; }

    /// <summary>The file to play when <see cref="Source"/> is <see cref="VideoSource.Url"/>.</summary>
    public string? Url { get; set; }

    /// <summary>The clip to play when <see cref="Source"/> is <see cref="VideoSource.VideoClip"/>.</summary>
    public VideoClip? Clip { get; set; }

    /// <summary>Size of the output picture in pixels; fixed once the texture exists.</summary>
    public int Width { get; set; } = 768;

    public int Height { get; set; } = 432;

    /// <summary>Folders a file may be played from (full paths).</summary>
    public List<string> AllowedFolders { get; } = new();

    /// <summary>The output picture; transparent until the first frame.</summary>
    public RawImage Texture => texture ??= MakeTexture();

    /// <summary>The first frame has arrived.</summary>
    public bool IsPrepared { get; private set; }

    public bool IsPlaying { get; private set; }

    /// <summary>Why the current source cannot be played, or null.</summary>
    public string? Failure { get; private set; }

    /// <summary>The ffmpeg process decoding now, or 0.</summary>
    public int DecoderProcessId => session?.Source is FfmpegFrameSource f ? f.ProcessId : 0;

    /// <summary>Frames swapped into the texture since the last <see cref="Prepare"/>.</summary>
    public long FramesShown { get; private set; }

    /// <summary>Stops what played and starts decoding the current source; <see cref="IsPrepared"/> turns true at the
    /// frame step that finds the first frame, or <see cref="Failure"/> says why not. Allocates (a thread, the
    /// buffers the first time): call it at events, not every frame.</summary>
    public void Prepare()
    {
        StopDecoding();
        Failure = null;
        FramesShown = 0;
        IVideoFrameSource? source = MakeSource(out string? problem);
        if (source == null)
        {
            Failure = problem;
            return;
        }
        interval = 1f / source.FrameRate;
        clock = 0f;
        ring ??= new FrameRing(RingSize, Width * Height * 4);
        ring.Reset();
        session = new DecodeSession(source, ring, IsLooping, Name);
        session.Start();
    }

    /// <summary>Plays (once prepared, when not yet).</summary>
    public void Play() => IsPlaying = true;

    public void Pause() => IsPlaying = false;

    /// <summary>Stops playing and decoding (killing the decoder's process); the texture goes transparent.</summary>
    public void Stop()
    {
        IsPlaying = false;
        StopDecoding();
    }

    /// <summary>Waits up to <paramref name="timeout"/> for the decoding thread to end (tests, shutdown).</summary>
    public bool WaitForDecoder(TimeSpan timeout) => session == null || session.Join(timeout);

    protected internal override void OnStart()
    {
        if (PlayOnAwake)
        {
            Prepare();
            Play();
        }
    }

    protected internal override void OnUpdate()
    {
        DecodeSession? s = session;
        if (s == null || ring == null)
        {
            return;
        }
        if (!IsPrepared)
        {
            if (ring.TryTakeReady(out int first))
            {
                Show(first);
                IsPrepared = true;
            }
            else if (s.Failure != null)
            {
                Failure = s.Failure;
            }
            return;
        }
        if (Failure == null && s.Failure != null)
        {
            Failure = s.Failure;
        }
        if (!IsPlaying)
        {
            return;
        }
        clock += Time.UnscaledDeltaTime;
        if (clock < interval)
        {
            return;
        }
        // A late frame is shown late rather than skipped ahead: the clips are short loops.
        clock = Math.Min(clock - interval, interval);
        if (ring.TryTakeReady(out int next))
        {
            Show(next);
        }
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy() => Stop();

    private void Show(int index)
    {
        Texture.SetPixels(Width, Height, ring!.Buffer(index));
        if (shown >= 0)
        {
            ring.Return(shown);
        }
        shown = index;
        FramesShown++;
    }

    private IVideoFrameSource? MakeSource(out string? problem)
    {
        problem = null;
        if (Source == VideoSource.VideoClip)
        {
            if (Clip == null)
            {
                problem = "no clip to play";
                return null;
            }
            return new SvgClipFrameSource(Clip, Width, Height, AspectRatio, IsLooping);
        }
        problem = VideoPathCheck.Problem(Url ?? "", AllowedFolders, out string full);
        if (problem != null)
        {
            return null;
        }
        string? ffmpeg = Ffmpeg.ExecutablePath;
        if (ffmpeg == null)
        {
            problem = "ffmpeg is not installed";
            return null;
        }
        return new FfmpegFrameSource(ffmpeg, full, Width, Height, AspectRatio, IsLooping);
    }

    private void StopDecoding()
    {
        IsPrepared = false;
        DecodeSession? s = session;
        session = null;
        if (texture != null && shown >= 0)
        {
            texture.SetPixels(Width, Height, blank!);
        }
        shown = -1;
        if (s == null)
        {
            return;
        }
        s.Stop();
        // The buffers are used again only once the old thread is gone; one that does not end in time (a source
        // stuck in a read) keeps its ring, and the next playback gets new buffers.
        if (!s.Join(TimeSpan.FromSeconds(1)))
        {
            ring = null;
        }
    }

    private RawImage MakeTexture()
    {
        blank = new byte[Width * Height * 4];
        return new RawImage(Width, Height, blank, Name + " video");
    }
}
