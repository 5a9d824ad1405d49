/*
 * Moves one goal between its XML element and the fields of Goal. Reading fills the shared
 * attributes first, then lets the goal's type choose between ReadCustom, ReadChain and ReadStat,
 * and ends by replacing the conditions; each problem goes through XmlProblem to GoalXml.Problem,
 * and a failed part leaves the goal partly filled instead of throwing it away. WriteXml follows
 * the same order and leaves out several values that equal the reader's defaults, so a default
 * changed on one side has to change on the other. Trick words are looked up in
 * ScoreManager.Instance in both directions, so the score manager must be alive before a chain goal
 * is read or written.
 */
using System.Xml;
using System.Xml.Linq;
using System.Xml.Schema;
using Tevo.Core;
using Tevo.Rider;
using Tevo.World;

namespace Tevo.Goals;

// The goal definition format: one goal element, read leniently (every problem logged with its place, defaults kept)
// and written back in the same words. Numbers and booleans use the XML lexical forms, whatever the player's language.
public partial class Goal
{
    /// <summary>
    /// Each of these words stands for a whole mask held by the score manager, not for one score
    /// event. TrickWordMask and StepWords share them, and goal files contain them, so a changed
    /// word makes existing files report an incorrect trick name.
    /// </summary>
    public const string GenericFlipWord = "genericFlip";
    public const string GenericGrindWord = "genericGrind";
    public const string GenericBounceWord = "genericBounce";
    public const string GenericSmashWord = "genericSmash";

    public XmlSchema? GetSchema() => null;

    public static void XmlError(IXmlLineInfo? where, string message) => XmlProblem(where, message, false);

    static void XmlProblem(IXmlLineInfo? where, string message, bool warning)
    {
        int line = where != null && where.HasLineInfo() ? where.LineNumber : 0;
        int position = where != null && where.HasLineInfo() ? where.LinePosition : 0;
        GoalXml.Problem(string.Format("Error on line {0}, position {1}: {2}", line, position, message), warning);
    }

    /// <summary>Reads one goal element from the reader's position (the element itself or what comes before it).</summary>
    public void ReadXml(XmlReader reader)
    {
        var element = GoalXml.LoadElement(reader, "goal");
        if (element != null) ReadXml(element);
    }

    /// <summary>Reads one goal element already loaded with its line information.</summary>
    public void ReadXml(XElement element)
    {
        // A missing name is an error and keeps the current one, while a name that is too long is
        // only a warning, because its cut form is still used.
        var nameAttr = element.Attribute("name");
        if (nameAttr == null) XmlError(element, "No goal name found");
        else if (nameAttr.Value.Length <= Engine.UI.UILabel.MaxTextLength) name = nameAttr.Value;
        else
        {
            // Shown as the goal's text where it has no key: a name of a megabyte would stall every screen listing it.
            name = Engine.UI.UILabel.Cut(nameAttr.Value);
            XmlProblem(nameAttr, $"The goal name is {nameAttr.Value.Length} characters long; cut to {Engine.UI.UILabel.MaxTextLength}", true);
        }

        // The key of the goal's text in the text table; without one the name is shown as written.
        if (element.Attribute("localisedFlag") is { Value.Length: > 0 } flag) localisedFlag = Engine.UI.UILabel.Cut(flag.Value);

        var frameAttr = element.Attribute("timeFrame");
        if (frameAttr == null) XmlError(element, "No timeFrame attribute found");
        else if (GoalXml.TryEnum(frameAttr.Value, out TimeFrame frame)) timeFrame = frame;
        else XmlError(frameAttr, "Incorrect TimeFrame");

        var typeAttr = element.Attribute("type");
        if (typeAttr == null)
        {
            // Without a type nothing below can be chosen, so reading ends here and the time limit,
            // statistic and conditions stay as they were. An unknown type goes on as Manual
            // instead, and its conditions are still read.
            XmlError(element, "No type attribute found");
            return;
        }
        if (GoalXml.TryEnum(typeAttr.Value, out Type kind)) type = kind;
        else
        {
            XmlError(typeAttr, "Incorrect Type");
            type = Type.Manual;
        }

        timeLimit = GoalXml.Float(element, "timeLimit", 0f, null);
        // Made for every type and before the switch: ReadStat relies on it being non-null, and a
        // second read must not keep the earlier statistic or its indexes.
        stat = new StatValue { scope = StatValue.Scope.CurrentRun, type = StatValue.Type.None, previousValue = -1 };

        switch (type)
        {
            case Type.Custom: ReadCustom(element); break;
            case Type.TrickPerformed: ReadChain(element); break;
            case Type.ValueReached: ReadStat(element); break;
        }

        var read = new List<Condition>();
        // Searches at any depth, so conditions count both inside the conditions element that
        // WriteXml makes and directly under the goal. With none found the array becomes empty, not
        // null.
        foreach (var c in element.Descendants("condition"))
        {
            var condition = new Condition();
            condition.ReadXml(c);
            read.Add(condition);
        }
        conditions = read.ToArray();
    }

    void ReadCustom(XElement element)
    {
        var custom = element.Element("custom");
        if (custom == null)
        {
            XmlError(element, "No custom element found");
            return;
        }
        // The element's text is the name of the game object carrying the CustomGoal script, as
        // WriteXml stores it. The object has to exist by now; on any failure customGoal keeps its
        // earlier value.
        var holder = GoalXml.FindObject(custom.Value);
        if (!holder.Alive())
        {
            XmlError(custom, "No custom goal object found");
            return;
        }
        var component = holder.GetComponent<CustomGoal>();
        if (!component.Alive()) XmlError(custom, "No custom goal script found");
        else customGoal = component;
    }

    void ReadChain(XElement element)
    {
        var chain = element.Element("chain");
        if (chain == null)
        {
            XmlError(element, "No chain element found");
            return;
        }
        // These defaults match the values WriteChain leaves out: a count of 1 is not written and
        // reads back as 1.
        minChainScore = GoalXml.Int(chain, "minScore", 0, null);
        minChainMultiplier = GoalXml.Int(chain, "minMultiplier", 0, null);
        landingRequired = GoalXml.Bool(chain, "landingRequired", true, null);
        nonConsecutive = GoalXml.Bool(chain, "nonConsecutive", false, null);
        targetValue = GoalXml.Int(chain, "count", 1, null);
        var scores = ScoreManager.Instance;
        var steps = new List<int>();
        foreach (var trick in chain.Elements("trick"))
        {
            // The comma-separated words of one trick are alternatives for a single step, joined by
            // OR. Events 2 and 5 give 4 | 32 = 36, and performing either one advances the chain.
            // Words are not trimmed, so a space after a comma becomes part of the word.
            int mask = 0;
            foreach (var item in trick.Value.Split(','))
            {
                int bits = TrickWordMask(scores, item);
                if (bits == 0) XmlError(trick, "Incorrect trick name");
                mask |= bits;
            }
            // A step whose words are all unknown is still added, as 0. MaskHolds never matches 0,
            // so the chain stops there instead of becoming shorter and easier.
            steps.Add(mask);
        }
        // No trick elements give an empty array, which TrickLanded treats as a goal that any chain
        // can meet.
        trickIndices = steps.ToArray();
    }

    /// <summary>
    /// Returns 0 both for an unknown word and when there is no live score manager, so ReadChain
    /// reports the two alike. The generic words are tried first and win over a score event with the
    /// same id.
    /// </summary>
    static int TrickWordMask(ScoreManager? scores, string item)
    {
        if (!scores.Alive()) return 0;
        switch (item)
        {
            case GenericFlipWord: return scores.genericFlip;
            case GenericGrindWord: return scores.genericGrind;
            case GenericBounceWord: return scores.genericBounce;
            case GenericSmashWord: return scores.genericSmash;
        }
        var events = scores.scoreEvents;
        // The match is exact, including case, and the first of several events with the same id
        // wins.
        for (int k = 0; k < events.Length; k++)
            if (events[k] != null && events[k].id == item) return ScoreManager.TrickBit(k);
        return 0;
    }

    void ReadStat(XElement element)
    {
        var statElement = element.Element("stat");
        if (statElement == null)
        {
            XmlError(element, "No stat element found");
            return;
        }
        var nameAttr = statElement.Attribute("name");
        if (nameAttr == null) XmlError(statElement, "No name attribute found");
        else if (GoalXml.TryEnum(nameAttr.Value, out StatValue.Type kind)) stat!.type = kind;
        else XmlError(nameAttr, "Incorrect StatValue.Type");
        // Read even when the name was missing or wrong, so one pass reports the problems of both
        // attributes.
        targetValue = GoalXml.Int(statElement, "target", 1, "No target attribute found");

        switch (stat!.type)
        {
            case StatValue.Type.Powerups:
                stat.powerupIndex = ReadIndex(statElement, "powerup", GoalXml.PowerUpNames(), "Incorrect powerup name", "No powerup element found");
                break;
            case StatValue.Type.Weather:
                stat.weatherIndex = ReadIndex(statElement, "weather", GoalXml.WeatherNames(), "Incorrect weather name", "No weather element found");
                break;
            case StatValue.Type.ItemZones:
                stat.itemZoneIndex = ReadIndex(statElement, "zone", GoalXml.ZoneNames(), "Incorrect zone name", "No zone element found");
                break;
        }
    }

    static int ReadIndex(XElement statElement, string elementName, string[] names, string incorrect, string missing)
    {
        // The element is a sibling of stat, not its child. The first one after stat is preferred,
        // then any under the same parent, so one placed before stat is found too.
        var e = statElement.ElementsAfterSelf(elementName).FirstOrDefault() ?? statElement.Parent?.Element(elementName);
        if (e == null)
        {
            XmlError(statElement, missing);
            return 0;
        }
        // The position in names is the stored index, so the order of that list matters. A missing
        // or unknown name is logged and yields 0, the index of the first entry.
        int index = Array.IndexOf(names, e.Value);
        if (index >= 0) return index;
        XmlError(e, incorrect);
        return 0;
    }

    /// <summary>Writes this goal's attributes and content into the goal element the level writer opened.</summary>
    public void WriteXml(XmlWriter writer)
    {
        // Attributes must all come before the first child element, since XmlWriter refuses an
        // attribute once content has begun.
        writer.WriteAttributeString("name", name);
        // This is the field's initial value, so a fresh goal gets it back without the attribute.
        if (localisedFlag != "goal_x_x") writer.WriteAttributeString("localisedFlag", localisedFlag);
        writer.WriteAttributeString("timeFrame", timeFrame.ToString());
        writer.WriteAttributeString("type", type.ToString());
        if (timeLimit > 0f) writer.WriteAttributeString("timeLimit", XmlConvert.ToString(timeLimit));
        switch (type)
        {
            case Type.Custom:
                writer.WriteElementString("custom", customGoal.Alive() ? customGoal.gameObject.name : "");
                break;
            case Type.TrickPerformed:
                WriteChain(writer);
                break;
            case Type.ValueReached:
                WriteStat(writer);
                break;
        }
        if (conditions.Length > 0)
        {
            writer.WriteStartElement("conditions");
            foreach (var c in conditions) c.WriteXml(writer);
            writer.WriteEndElement();
        }
    }

    void WriteChain(XmlWriter writer)
    {
        writer.WriteStartElement("chain");
        if (minChainScore > 0) writer.WriteAttributeString("minScore", XmlConvert.ToString(minChainScore));
        if (minChainMultiplier > 0) writer.WriteAttributeString("minMultiplier", XmlConvert.ToString(minChainMultiplier));
        if (!landingRequired) writer.WriteAttributeString("landingRequired", "false");
        if (nonConsecutive) writer.WriteAttributeString("nonConsecutive", "true");
        if (targetValue > 1) writer.WriteAttributeString("count", XmlConvert.ToString(targetValue));
        var scores = ScoreManager.Instance;
        foreach (int step in trickIndices) writer.WriteElementString("trick", StepWords(scores, step));
        writer.WriteEndElement();
    }

    /// <summary>
    /// The reverse of TrickWordMask for a whole step: mask 36 becomes the ids of events 2 and 5
    /// joined by a comma. Without a live score manager the step is written as empty text.
    /// </summary>
    static string StepWords(ScoreManager? scores, int mask)
    {
        if (!scores.Alive()) return "";
        // A generic word is used only when the whole mask equals it; a mask with one bit more or
        // less is listed by event ids.
        if (mask == scores.genericFlip) return GenericFlipWord;
        if (mask == scores.genericGrind) return GenericGrindWord;
        if (mask == scores.genericBounce) return GenericBounceWord;
        if (mask == scores.genericSmash) return GenericSmashWord;
        var ids = new List<string>();
        var events = scores.scoreEvents;
        int covered = 0;
        // Stops after bit 30, because bit 31 is the sign bit of an int and MaskHolds can never
        // report it.
        for (int k = 0; k < events.Length && k < 31; k++)
        {
            int bit = ScoreManager.TrickBit(k);
            if (!MaskHolds(mask, bit) || (covered & bit) != 0) continue;
            covered |= bit;
            ids.Add(events[k].id);
        }
        return string.Join(",", ids);
    }

    void WriteStat(XmlWriter writer)
    {
        var s = stat ?? new StatValue();
        writer.WriteStartElement("stat");
        writer.WriteAttributeString("name", s.type.ToString());
        writer.WriteAttributeString("target", XmlConvert.ToString(targetValue));
        // Closed before the name element is written, because ReadIndex looks for that element
        // beside stat and not inside it.
        writer.WriteEndElement();
        switch (s.type)
        {
            case StatValue.Type.Powerups:
                writer.WriteElementString("powerup", NameAt(GoalXml.PowerUpNames(), s.powerupIndex));
                break;
            case StatValue.Type.Weather:
                writer.WriteElementString("weather", NameAt(GoalXml.WeatherNames(), s.weatherIndex));
                break;
            case StatValue.Type.ItemZones:
                writer.WriteElementString("zone", NameAt(GoalXml.ZoneNames(), s.itemZoneIndex));
                break;
        }
    }

    /// <summary>
    /// The cast turns a negative index into a huge one, -1 into 4294967295, so one comparison
    /// covers both ends of the array. An index outside it is written as empty text.
    /// </summary>
    static string NameAt(string[] names, int index) => (uint)index < (uint)names.Length ? names[index] : "";
}
