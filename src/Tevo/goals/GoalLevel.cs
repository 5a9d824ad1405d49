using System.Xml;
using System.Xml.Schema;

namespace Tevo.Goals;

/// <summary>A level of goals; a new level has three empty slots.</summary>
public class GoalLevel
{
    public Goal[] goals = [new Goal(), new Goal(), new Goal()];

    public XmlSchema? GetSchema() => null;

    /// <summary>Every following goal element, in order and in any number, becomes one goal.</summary>
    public void ReadXml(XmlReader reader)
    {
        var read = new List<Goal>();
        while (reader.ReadToFollowing("goal"))
        {
            var goal = new Goal();
            var element = GoalXml.LoadElement(reader, "goal");
            if (element != null) goal.ReadXml(element);
            read.Add(goal);
        }
        goals = read.ToArray();
    }

    public void WriteXml(XmlWriter writer)
    {
        foreach (var goal in goals)
        {
            writer.WriteStartElement("goal");
            goal.WriteXml(writer);
            writer.WriteEndElement();
        }
    }
}
