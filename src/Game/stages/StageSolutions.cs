using System.Numerics;
using System.Text.Json;
using Tumbletrail.Engine;

namespace Tumbletrail.Game;

/// <summary>
/// Reads the recorded solutions that ship beside the stages ("assets/solutions", one file per stage with the stage's
/// file name). The game shows them as hints and replays them; the tests and the stage check play them.
/// </summary>
public static class StageSolutions
{
    public static string folder => Path.Combine(Application.ContentPath, "assets", "solutions");

    /// <summary>The solution of the stage file <paramref name="stageFile"/>, or null (logged) when it is missing or unreadable.</summary>
    public static StageSolution? load(string stageFile)
    {
        string path = Path.Combine(folder, Path.GetFileName(stageFile));
        try
        {
            if (!File.Exists(path))
            {
                Debug.LogWarning($"no recorded solution for {stageFile}");
                return null;
            }
            return parse(File.ReadAllText(path), stageFile);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"recorded solution {path} could not be read: {e.Message}");
            return null;
        }
    }

    /// <summary>The solution in <paramref name="json"/>, or null (logged) when the text is not one: every point needs two finite numbers.</summary>
    public static StageSolution? parse(string json, string name = "")
    {
        StageSolution? s;
        try { s = JsonSerializer.Deserialize<StageSolution>(json); }
        catch (JsonException e)
        {
            Debug.LogWarning($"recorded solution {name} is not valid: {e.Message}");
            return null;
        }
        if (s?.lines == null || s.lines.Any(l => l == null || l.Any(p => p == null || p.Length < 2 || !float.IsFinite(p[0]) || !float.IsFinite(p[1]))))
        {
            Debug.LogWarning($"recorded solution {name} has a line or point that is not a list of numbers");
            return null;
        }
        return s;
    }

    /// <summary>The solution of the stage file the stage assets hold under <paramref name="stageNumber"/>, or null.</summary>
    public static StageSolution? forStage(int stageNumber)
    {
        string? file = StageAssetManagement.instance?.stageFileName(stageNumber);
        return file == null ? null : load(file);
    }

    /// <summary>Writes a solution in the shipped form (points rounded to thousandths).</summary>
    public static string toJson(string stageFile, IEnumerable<IReadOnlyList<Vector2>> lines)
    {
        var sb = new System.Text.StringBuilder();
        sb.Append("{\"stage\":\"").Append(stageFile).Append("\",\"lines\":[");
        bool firstLine = true;
        foreach (IReadOnlyList<Vector2> line in lines)
        {
            if (!firstLine) sb.Append(',');
            firstLine = false;
            sb.Append('[');
            for (int i = 0; i < line.Count; i++)
            {
                if (i > 0) sb.Append(',');
                sb.Append('[').Append(num(line[i].X)).Append(',').Append(num(line[i].Y)).Append(']');
            }
            sb.Append(']');
        }
        sb.Append("]}\n");
        return sb.ToString();
    }

    private static string num(float v)
    {
        string s = Math.Round((double)v, 3).ToString("0.0##", System.Globalization.CultureInfo.InvariantCulture);
        return s == "-0.0" ? "0.0" : s;
    }
}
