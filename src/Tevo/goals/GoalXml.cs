using System.Globalization;
using System.Xml;
using System.Xml.Linq;
using Tevo.Core;
using Tevo.Presentation;
using Tevo.Rider;
using Tevo.World;

namespace Tevo.Goals;

/// <summary>The pieces the goal format shares: safe reading of a goal file, enum and value attributes in the XML
/// lexical forms, and the scene's names of power-ups, weathers, item zones and characters.</summary>
public static class GoalXml
{
    /// <summary>A goal file larger than this is refused: the shipped lists are a few tens of kilobytes.</summary>
    public const long MaxFileBytes = 4 * 1024 * 1024;

    /// <summary>Goal text may come from outside: no document type, no outside entities, a size cap.</summary>
    public static XmlReaderSettings ReaderSettings => new()
    {
        DtdProcessing = DtdProcessing.Prohibit,
        XmlResolver = null,
        MaxCharactersInDocument = MaxFileBytes,
        IgnoreComments = true,
        IgnoreWhitespace = true,
    };

    /// <summary>Loads the element <paramref name="name"/> at or after the reader's position, with its line information.</summary>
    public static XElement? LoadElement(XmlReader reader, string name)
    {
        reader.MoveToContent();
        if (!(reader.NodeType == XmlNodeType.Element && reader.Name == name) && !reader.ReadToFollowing(name)) return null;
        return XElement.Load(reader.ReadSubtree(), LoadOptions.SetLineInfo);
    }

    /// <summary>Matches an enum value by its exact name (numbers are not names).</summary>
    public static bool TryEnum<T>(string text, out T value) where T : struct, Enum
    {
        foreach (var candidate in Enum.GetValues<T>())
        {
            if (candidate.ToString() == text)
            {
                value = candidate;
                return true;
            }
        }
        value = default;
        return false;
    }

    public static int Int(XElement e, string attribute, int fallback, string? missing)
    {
        var a = e.Attribute(attribute);
        if (a == null)
        {
            if (missing != null) Goal.XmlError(e, missing);
            return fallback;
        }
        if (int.TryParse(a.Value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v)) return v;
        Goal.XmlError(a, $"Incorrect integer '{a.Value}' for {attribute}");
        return fallback;
    }

    public static float Float(XElement e, string attribute, float fallback, string? missing)
    {
        var a = e.Attribute(attribute);
        if (a == null)
        {
            if (missing != null) Goal.XmlError(e, missing);
            return fallback;
        }
        try
        {
            float v = XmlConvert.ToSingle(a.Value);
            if (float.IsFinite(v)) return v;
        }
        catch (FormatException) { }
        catch (OverflowException) { }
        Goal.XmlError(a, $"Incorrect number '{a.Value}' for {attribute}");
        return fallback;
    }

    public static bool Bool(XElement e, string attribute, bool fallback, string? missing)
    {
        var a = e.Attribute(attribute);
        if (a == null)
        {
            if (missing != null) Goal.XmlError(e, missing);
            return fallback;
        }
        switch (a.Value.Trim())
        {
            case "true": case "1": return true;
            case "false": case "0": return false;
        }
        Goal.XmlError(a, $"Incorrect boolean '{a.Value}' for {attribute}");
        return fallback;
    }

    public static GameObject? FindObject(string name) => string.IsNullOrEmpty(name) ? null : GameObject.Find(name);

    public static string[] PowerUpNames()
    {
        var collectables = CollectableManager.Instance;
        if (!collectables.Alive()) return [];
        var list = collectables.timedPowerUps;
        var names = new string[list.Length];
        for (int i = 0; i < list.Length; i++) names[i] = list[i].Alive() ? list[i].effectName : "";
        return names;
    }

    public static string[] WeatherNames()
    {
        var lighting = LightingManager.Instance;
        if (!lighting.Alive()) return [];
        var list = lighting.weatherSystems;
        var names = new string[list.Length];
        for (int i = 0; i < list.Length; i++) names[i] = list[i]?.name ?? "";
        return names;
    }

    public static string[] ZoneNames()
    {
        var zones = ItemZoneManager.Instance;
        if (!zones.Alive()) return [];
        var list = zones.itemZones;
        var names = new string[list.Length];
        for (int i = 0; i < list.Length; i++) names[i] = list[i]?.name ?? "";
        return names;
    }

    public static string[] CharacterNames()
    {
        var manager = CharacterManager.Instance;
        int count = manager.Alive() && manager.characters.Length > 0 ? manager.characters.Length : Enum.GetValues<Character.Type>().Length;
        var names = new string[count];
        for (int i = 0; i < count; i++)
        {
            string n = manager.Alive() && i < manager.characters.Length && manager.characters[i].Alive() ? manager.characters[i].characterStats?.name ?? "" : "";
            names[i] = n.Length > 0 ? n : ((Character.Type)i).ToString();
        }
        return names;
    }

    /// <summary>Reads a file of goal levels (<c>&lt;goalLevels&gt;&lt;level&gt;&lt;goal .../&gt;...</c>). A missing,
    /// oversized or malformed file, or one without a level, is reported and gives no levels; the game goes on without
    /// them. Every problem names the file as <paramref name="name"/> (the path when none is given).</summary>
    public static GoalLevel[] LoadLevels(string path, string? name = null)
    {
        name ??= path;
        var previous = problems;
        problems = new FileProblems(name);
        try
        {
            if (Engine.Storage.BoundedFile.KindOf(path) == Engine.Storage.BoundedFile.Kind.Missing)
            {
                Log.Error($"[GoalManager] No goal file at {path}");
                return [];
            }
            // Only a plain file is opened: a pipe would block the start for ever.
            if (!Engine.Storage.BoundedFile.TryRead(path, new Engine.Storage.FileCap(MaxFileBytes, "goal file"), out var bytes, out string problem))
            {
                Log.Error($"[GoalManager] Cannot read {name} ({path}): {problem}; no goals read");
                return [];
            }
            using var stream = new MemoryStream(bytes, writable: false);
            using var reader = XmlReader.Create(stream, ReaderSettings);
            try
            {
                var levels = ReadLevels(reader);
                if (levels.Length == 0) Log.Error($"[GoalManager] {name} holds no goal level; no goals read");
                return levels;
            }
            catch (XmlException e)
            {
                int line = e.LineNumber, position = e.LinePosition;
                if (line == 0) (line, position) = PlaceOfUnplaced(bytes);
                // The reader's own words would tell the player to switch the safety off.
                string why = e.Message.Contains("DTD", StringComparison.Ordinal) ? "a document type (DTD) is not allowed in a goal file" : FirstSentence(e.Message);
                Log.Error(string.Format("Error on line {0}, position {1}: {2}", line, position, why) + " (" + name + ")");
            }
        }
        catch (IOException e)
        {
            Log.Error($"[GoalManager] Cannot read {name} ({path}): {e.Message}");
        }
        catch (UnauthorizedAccessException e)
        {
            Log.Error($"[GoalManager] Cannot read {name} ({path}): {e.Message}");
        }
        finally
        {
            problems.Close();
            problems = previous;
        }
        return [];
    }

    /// <summary>The goal file being read, whose content errors name it and are counted; none for text given in code.</summary>
    static FileProblems? problems;

    internal static void ResetProcessState() => problems = null;

    /// <summary>Logs a content error of the goal being read: the first <see cref="FileProblems.Shown"/> of a file in
    /// full, naming the file, and the rest as one count when the file is done.</summary>
    internal static void Problem(string message, bool warning = false)
    {
        if (problems != null) problems.Add(message, warning);
        else if (warning) Log.Warning(message);
        else Log.Error(message);
    }

    /// <summary>One goal element written inside another file; none (with its problems logged naming
    /// <paramref name="where"/>) when it does not read cleanly, so a half-read goal never gates anything.</summary>
    public static Goal? ParseGoal(string xml, string where)
    {
        var previous = problems;
        problems = new FileProblems(where);
        try
        {
            using var reader = XmlReader.Create(new StringReader(xml), ReaderSettings);
            var element = LoadElement(reader, "goal");
            if (element == null)
            {
                problems.Add("No goal element found");
                return null;
            }
            var goal = new Goal();
            goal.ReadXml(element);
            return problems.found == 0 ? goal : null;
        }
        catch (XmlException e)
        {
            problems.Add(string.Format("Error on line {0}, position {1}: {2}", e.LineNumber, e.LinePosition, FirstSentence(e.Message)));
            return null;
        }
        finally
        {
            problems.Close();
            problems = previous;
        }
    }

    /// <summary>Reads every level element of a goal document.</summary>
    public static GoalLevel[] ReadLevels(XmlReader reader)
    {
        var levels = new List<GoalLevel>();
        while (reader.ReadToFollowing("level"))
        {
            var level = new GoalLevel();
            using (var sub = reader.ReadSubtree()) level.ReadXml(sub);
            levels.Add(level);
        }
        return levels.ToArray();
    }

    /// <summary>Writes levels as a goal document.</summary>
    public static void WriteLevels(XmlWriter writer, GoalLevel[] levels)
    {
        writer.WriteStartElement("goalLevels");
        foreach (var level in levels)
        {
            writer.WriteStartElement("level");
            level.WriteXml(writer);
            writer.WriteEndElement();
        }
        writer.WriteEndElement();
    }

    /// <summary>Where a refusal without a place of its own lies: the document type the reader refuses, else the end of
    /// the text (a missing root is missed there).</summary>
    static (int line, int position) PlaceOfUnplaced(byte[] bytes)
    {
        string text = new System.Text.UTF8Encoding(false).GetString(bytes).TrimStart('\uFEFF');
        int at = text.IndexOf("<!DOCTYPE", StringComparison.Ordinal);
        if (at < 0) at = text.Length;
        int line = 1, lineStart = 0;
        for (int i = 0; i < at; i++)
            if (text[i] == '\n') { line++; lineStart = i + 1; }
        return (line, at - lineStart + 1);
    }

    // The reader's message repeats the line and position; the documented form states them once.
    static string FirstSentence(string message)
    {
        int cut = message.IndexOf(" Line ", StringComparison.Ordinal);
        return cut > 0 ? message[..cut].TrimEnd() : message;
    }
}
