using Tevo.Core;

namespace Tevo.World;

/// <summary>A stretch of slope in which some item kinds are switched on, off or replaced.</summary>
public class ItemZone
{
    public sealed class ItemModifier
    {
        public enum Mode
        {
            Enable = 0,
            Disable = 1,
            Replace = 2,
        }

        public string name = "";
        public Item.Selector itemToModify;
        public Mode mode = Mode.Enable;
        public Item? newItem;
    }

    public string name = "New Item Zone";
    public MinRangeFloat zoneLength;
    public Item[] zoneItems = [];
    public ItemModifier[] modifications = [];

    /// <summary>Builds the zone's table: a changed copy (or the replacement itself) where a modification names the
    /// index, the last one deciding; the catalogue record itself everywhere else.</summary>
    public void SetUpZone(Item[] catalogue)
    {
        zoneItems = new Item[catalogue.Length];
        for (int i = 0; i < catalogue.Length; i++)
        {
            zoneItems[i] = catalogue[i];
            foreach (var m in modifications)
            {
                if (m.itemToModify.index != i) continue;
                switch (m.mode)
                {
                    case ItemModifier.Mode.Enable:
                        zoneItems[i] = catalogue[i].Clone();
                        zoneItems[i].autoSpawn = true;
                        break;
                    case ItemModifier.Mode.Disable:
                        zoneItems[i] = catalogue[i].Clone();
                        zoneItems[i].autoSpawn = false;
                        break;
                    case ItemModifier.Mode.Replace:
                        if (m.newItem != null) zoneItems[i] = m.newItem;
                        break;
                }
            }
        }
    }
}
