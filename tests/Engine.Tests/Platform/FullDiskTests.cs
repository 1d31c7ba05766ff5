namespace Tumbletrail.Engine.Tests.Platform;

/// <summary>A full disk, played by links to /dev/full where the game's files belong.</summary>
public class FullDiskTests : EngineTest
{
    private void LinkToFullDisk(string path)
    {
        if (File.Exists(path)) File.Delete(path);
        File.CreateSymbolicLink(path, FullDiskFactAttribute.Device);
    }

    [FullDiskFact]
    public void The_log_file_falls_silent_on_a_full_disk_and_the_run_ends_cleanly()
    {
        Runtime.Dispose();
        LinkToFullDisk(Path.Combine(DataFolder, Application.Identity.LogFileName));
        Runtime = EngineRuntime.Create(new EngineOptions { DataFolder = DataFolder, LogToFile = true });
        Debug.Log("a line the disk has no room for");
        Debug.LogWarning("and another");
        Frames(3);
        Runtime.Dispose(); // threw "No space left on device" from the log file's close
        Assert.Contains("and another", Log.Messages(LogLevel.Warning)); // the other sinks still heard everything
        Runtime = EngineRuntime.Create(new EngineOptions { DataFolder = DataFolder });
    }

    [FullDiskFact]
    public void A_failed_log_file_stops_writing_and_closes_without_throwing()
    {
        var sink = new FileLogSink(FullDiskFactAttribute.Device);
        Assert.True(sink.IsWriting);
        sink.Write(LogLevel.Error, "no room");
        Assert.False(sink.IsWriting);
        sink.Write(LogLevel.Error, "still no room");
        sink.Dispose();
        sink.Dispose();
    }
}
