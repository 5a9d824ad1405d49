/*
 * Converts a condition to and from its XML element, whose type attribute decides which other
 * attributes or child elements belong to it. Reading loads the element as a tree, then sets the
 * type and the fields that type uses; writing switches over the same types, so the two switches
 * have to change together. Power-ups, zones, weathers and characters are stored by name but held
 * as indexes or bits, with the GoalXml name tables translating between them. Bad input is reported
 * through XmlError, and reading carries on where it can with a fallback or the earlier value.
 */
using System.Xml;
using System.Xml.Linq;
using System.Xml.Schema;
using Tevo.Core;
using Tevo.Rider;

namespace Tevo.Goals;

// One condition element of the goal format.
public partial class Condition
{
    public XmlSchema? GetSchema() => null;

    public static void XmlError(IXmlLineInfo? where, string message) => Goal.XmlError(where, message);

    public void ReadXml(XmlReader reader)
    {
        // Loading the whole element first lets the overload below look attributes and children up
        // by name, in whatever order they were written. With no element the condition stays as it
        // was.
        var element = GoalXml.LoadElement(reader, "condition");
        if (element != null) ReadXml(element);
    }

    /// <summary>Reads one condition element; a missing or unknown type ends the reading with the defaults kept.</summary>
    public void ReadXml(XElement element)
    {
        var typeAttr = element.Attribute("type");
        if (typeAttr == null)
        {
            XmlError(element, "No type attribute found");
            return;
        }
        // Parsed into a local so that an unknown name leaves the current type untouched.
        if (!GoalXml.TryEnum(typeAttr.Value, out Type kind))
        {
            XmlError(typeAttr, "Incorrect condition Type");
            return;
        }
        type = kind;
        switch (type)
        {
            case Type.PlayerState:
            {
                // Unknown states are reported and dropped while the rest are kept. The array is
                // replaced even when nothing valid was found, and an empty array matches no state,
                // so Met then returns false.
                var states = new List<Player.PlayerState>();
                foreach (var s in element.Elements("state"))
                {
                    if (GoalXml.TryEnum(s.Value, out Player.PlayerState state)) states.Add(state);
                    else XmlError(s, "Incorrect PlayerState");
                }
                if (states.Count == 0) XmlError(element, "No player state elements found");
                playerStates = states.ToArray();
                break;
            }
            case Type.Height: height = FloatRange(element); break;
            case Type.Speed: speed = FloatRange(element); break;
            case Type.Rotation: rotation = FloatRange(element); break;
            case Type.BoostLevel: boostLevel = FloatRange(element); break;
            case Type.ElderDistance: elderDistance = FloatRange(element); break;
            case Type.Distance:
                // A missing bound falls back to 0. With both missing the range is (0, 0], which no
                // position satisfies.
                distance = new MinMaxInt(GoalXml.Int(element, "min", 0, "No min attribute found"), GoalXml.Int(element, "max", 0, "No max attribute found"));
                break;
            case Type.OverChasm: overChasm = GoalXml.Bool(element, "over", false, "No over attribute found"); break;
            case Type.Powerup:
            {
                var nameAttr = element.Attribute("name");
                if (nameAttr == null) XmlError(element, "No name attribute found");
                else
                {
                    // The position in the name table becomes the index Met uses on the scene's
                    // timedPowerUps, so both must list the power-ups in the same order.
                    int index = Array.IndexOf(GoalXml.PowerUpNames(), nameAttr.Value);
                    if (index >= 0) powerupIndex = index;
                    else XmlError(nameAttr, "Incorrect powerup name");
                }
                // The fallback here is the current value, true on a new condition, whereas the
                // other flags fall back to false.
                powerupActive = GoalXml.Bool(element, "active", powerupActive, "No active attribute found");
                break;
            }
            case Type.ElderChasing: elderChasing = GoalXml.Bool(element, "chasing", false, "No chasing attribute found"); break;
            case Type.SonicBoom: sonicBoomActive = GoalXml.Bool(element, "active", false, "No active attribute found"); break;
            case Type.Character:
            {
                // Cleared first because the loop only adds bits; otherwise a second read would
                // keep characters from the first.
                character = 0;
                var names = GoalXml.CharacterNames();
                foreach (var c in element.Elements("character"))
                {
                    int index = Array.IndexOf(names, c.Value);
                    // Names at positions 0 and 2 give 1 | 4 = 5. Stopping below 31 leaves the sign
                    // bit of the int unused.
                    if (index >= 0 && index < 31) character |= 1 << index;
                    else XmlError(c, "Incorrect character name");
                }
                if (character == 0) XmlError(element, "No character elements found");
                break;
            }
            case Type.ItemZone:
            {
                var nameAttr = element.Attribute("name");
                if (nameAttr == null) XmlError(element, "No name attribute found");
                else
                {
                    // Met compares this index with playerZoneIndex, so the name table has to
                    // follow the scene's zone order.
                    int index = Array.IndexOf(GoalXml.ZoneNames(), nameAttr.Value);
                    if (index >= 0) itemZone = index;
                    else XmlError(nameAttr, "Incorrect zone name");
                }
                break;
            }
            case Type.TimeOfDay:
                startTime = GoalXml.Float(element, "start", 0f, "No start attribute found");
                endTime = GoalXml.Float(element, "end", 0f, "No end attribute found");
                break;
            case Type.RunTime:
                // The run time is held as a min and max like the other ranges, but its attributes
                // are called start and end.
                runTime = new MinMaxFloat(GoalXml.Float(element, "start", 0f, "No start attribute found"), GoalXml.Float(element, "end", 0f, "No end attribute found"));
                break;
            case Type.Weather:
            {
                var nameAttr = element.Attribute("name");
                if (nameAttr == null) XmlError(element, "No weather name attribute found");
                else
                {
                    // An unknown name keeps the earlier index, so the condition goes on testing
                    // that weather.
                    int index = Array.IndexOf(GoalXml.WeatherNames(), nameAttr.Value);
                    if (index >= 0) weather = index;
                    else XmlError(nameAttr, "Incorrect weather name");
                }
                break;
            }
        }
    }

    /// <summary>
    /// Shared by the float ranges. Each bound is read by itself, so one missing attribute does not
    /// lose the other.
    /// </summary>
    static MinMaxFloat FloatRange(XElement e) =>
        new(GoalXml.Float(e, "min", 0f, "No min attribute found"), GoalXml.Float(e, "max", 0f, "No max attribute found"));

    /// <summary>Writes one complete condition element.</summary>
    public void WriteXml(XmlWriter writer)
    {
        // XmlWriter takes attributes only before an element's content, so type goes first and any
        // child elements after it.
        writer.WriteStartElement("condition");
        writer.WriteAttributeString("type", type.ToString());
        switch (type)
        {
            case Type.PlayerState:
                foreach (var s in playerStates ?? []) writer.WriteElementString("state", s.ToString());
                break;
            case Type.Height: WriteRange(writer, height); break;
            case Type.Speed: WriteRange(writer, speed); break;
            case Type.Rotation: WriteRange(writer, rotation); break;
            case Type.BoostLevel: WriteRange(writer, boostLevel); break;
            case Type.ElderDistance: WriteRange(writer, elderDistance); break;
            case Type.Distance:
                // XmlConvert ignores the machine's culture, so numbers come out the same
                // everywhere and flags as lower-case true or false.
                writer.WriteAttributeString("min", XmlConvert.ToString(distance.min));
                writer.WriteAttributeString("max", XmlConvert.ToString(distance.max));
                break;
            case Type.OverChasm: writer.WriteAttributeString("over", XmlConvert.ToString(overChasm)); break;
            case Type.Powerup:
            {
                var names = GoalXml.PowerUpNames();
                // The unsigned comparison covers both ends at once: -1 becomes 4294967295 and
                // fails like an index that is too large. Such an index writes an empty name
                // instead of throwing.
                writer.WriteAttributeString("name", (uint)powerupIndex < (uint)names.Length ? names[powerupIndex] : "");
                writer.WriteAttributeString("active", XmlConvert.ToString(powerupActive));
                break;
            }
            case Type.ElderChasing: writer.WriteAttributeString("chasing", XmlConvert.ToString(elderChasing)); break;
            case Type.SonicBoom: writer.WriteAttributeString("active", XmlConvert.ToString(sonicBoomActive)); break;
            case Type.Character:
            {
                var names = GoalXml.CharacterNames();
                // Walks the bits in table order with the same limit of 31 as reading, so a mask of
                // 5 writes the names at 0 and 2.
                for (int i = 0; i < names.Length && i < 31; i++)
                    if ((character & (1 << i)) != 0) writer.WriteElementString("character", names[i]);
                break;
            }
            case Type.ItemZone:
            {
                var names = GoalXml.ZoneNames();
                writer.WriteAttributeString("name", (uint)itemZone < (uint)names.Length ? names[itemZone] : "");
                break;
            }
            case Type.TimeOfDay:
                writer.WriteAttributeString("start", XmlConvert.ToString(startTime));
                writer.WriteAttributeString("end", XmlConvert.ToString(endTime));
                break;
            case Type.RunTime:
                writer.WriteAttributeString("start", XmlConvert.ToString(runTime.min));
                writer.WriteAttributeString("end", XmlConvert.ToString(runTime.max));
                break;
            case Type.Weather:
            {
                var names = GoalXml.WeatherNames();
                writer.WriteAttributeString("name", (uint)weather < (uint)names.Length ? names[weather] : "");
                break;
            }
        }
        writer.WriteEndElement();
    }

    /// <summary>
    /// Counterpart of FloatRange; the two attribute names must stay the same in both.
    /// </summary>
    static void WriteRange(XmlWriter writer, MinMaxFloat range)
    {
        writer.WriteAttributeString("min", XmlConvert.ToString(range.min));
        writer.WriteAttributeString("max", XmlConvert.ToString(range.max));
    }
}
