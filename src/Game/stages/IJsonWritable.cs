namespace GameDatabase;

/// <summary>Records that <see cref="JsonSaver"/> can write to and read from a file.</summary>
public interface IJsonWritable
{
    /// <summary>The file location.</summary>
    string path { get; }

    /// <summary>The object whose fields are written and read.</summary>
    object obj { get; }

    /// <summary>A record holding default values, saved when no file exists yet.</summary>
    IJsonWritable setDefault();
}
