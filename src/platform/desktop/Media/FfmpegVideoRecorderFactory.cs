using Kestrel.Platform.Media;

namespace Kestrel.Platform.Desktop.Media;

/// <summary>Video recording on the desktop through ffmpeg ("ffmpeg" on the PATH unless told otherwise).</summary>
public sealed class FfmpegVideoRecorderFactory : IVideoRecorderFactory
{
    public FfmpegVideoRecorderFactory(string executable = "ffmpeg") => Executable = executable;

    public string Executable { get; }

    public IVideoRecorder Create(VideoRecorderSettings settings) => new FfmpegVideoRecorder(settings, Executable);
}
