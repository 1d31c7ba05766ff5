namespace Tumbletrail.Engine.Tests.Platform;

/// <summary>A test that writes to /dev/full, the device that answers every write with "no space left": skipped where it is missing.</summary>
public sealed class FullDiskFactAttribute : FactAttribute
{
    public const string Device = "/dev/full";

    public FullDiskFactAttribute()
    {
        if (!File.Exists(Device)) Skip = $"no {Device} on this machine: the full-disk tests need it (Linux has it)";
    }
}
