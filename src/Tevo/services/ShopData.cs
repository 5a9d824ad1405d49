/*
 * Builds the coin shop from JSON when the template registry calls the builder that Register hands
 * it. Read first copies the top-level texts into the ShopManager's string fields by reflection,
 * then turns each entry of the product list into a ShopProduct through Row. Check runs only once
 * the whole list stands, because a row may name another by its position. Bad data is logged
 * instead of thrown, and a row that fails Check stays in the list, marked as not sellable.
 */
using System.Reflection;
using System.Text.Json;
using Tevo.Core;
using Tevo.Engine.Data;

namespace Tevo.Services;

/// <summary>Reads the coin shop's catalogue, texts and sound from data/services/shop.json, and registers the shop
/// manager's template. Every row is checked at load: a row that would take coins and give nothing (a field the
/// profile lacks, an upgrade without its maximum or with fewer prices than levels, a requirement that points
/// nowhere, a price below 1) is reported, naming the row, and never sold.</summary>
public static class ShopData
{
    /// <summary>The templates of the services' managers that data/core/managers.json may name.</summary>
    public static void Register()
    {
        // Register itself reads no data: the JSON is read inside the lambda, when the registry
        // invokes it.
        TemplateRegistry.Register(nameof(ShopManager), () =>
        {
            var go = GameObject.CreateTemplate(nameof(ShopManager));
            Read(go.AddComponent<ShopManager>(), GameData.ReadJson(ShopManager.DataFile), ShopManager.DataFile);
            return go;
        });
        TemplateRegistry.Register(nameof(RemoteSettingsManager), () =>
        {
            var go = GameObject.CreateTemplate(nameof(RemoteSettingsManager));
            go.AddComponent<RemoteSettingsManager>();
            return go;
        });
    }

    /// <summary>
    /// Serves only the warning about unknown keys; Row reads each value by its own literal name. A
    /// new setting must be added in both places, or it is read and still reported as left out.
    /// </summary>
    static readonly HashSet<string> rowKeys =
    [
        "id", "name", "nameArticle", "singular", "plural", "description", "iconSpriteName", "type", "requiresProduct", "requiredProductInt",
        "excludeFromPlatforms", "quantityToAdd", "price", "priceLevels", "statVariableName", "template",
    ];

    public static void Read(ShopManager shop, JsonElement? root, string file)
    {
        // Without a root the shop keeps its field defaults and its products untouched.
        if (root is not { } r) return;
        foreach (var p in r.EnumerateObject())
        {
            if (p.Name is "products" or "//") continue;
            // The JSON key must equal the name of a public instance string field, case included,
            // so renaming such a field in ShopManager also changes the file format.
            var field = typeof(ShopManager).GetField(p.Name, BindingFlags.Public | BindingFlags.Instance);
            if (field == null || field.FieldType != typeof(string))
                DataReader.Warn(file, p.Value, $"\"{p.Name}\" is not a setting of the shop; it is left out");
            else if (p.Value.ValueKind != JsonValueKind.String || p.Value.GetString() is not { Length: > 0 } text)
                DataReader.Warn(file, p.Value, $"\"{p.Name}\" must be a text key; the default \"{field.GetValue(shop)}\" is used");
            else field.SetValue(shop, text);
        }
        // Rows are numbered by their place among the kept entries: if entry 1 is not an object,
        // entry 2 becomes product 1. A missing list leaves an empty array.
        var rows = new List<ShopProduct>();
        if (DataReader.Array(r, "products", file, out var items))
            foreach (var e in items)
            {
                if (e.ValueKind != JsonValueKind.Object)
                {
                    DataReader.Warn(file, e, $"product {rows.Count} is not an object; it is left out");
                    continue;
                }
                rows.Add(Row(e, rows.Count, file));
            }
        shop.products = rows.ToArray();
        for (int i = 0; i < rows.Count; i++) Check(rows[i], i, rows.Count, file);
    }

    static ShopProduct Row(JsonElement e, int index, string file)
    {
        string where = $"{file} product {index}";
        foreach (var p in e.EnumerateObject())
            if (!rowKeys.Contains(p.Name) && p.Name != "//") DataReader.Warn(where, p.Value, $"\"{p.Name}\" is not a setting of a product; it is left out");
        // Row rejects nothing. Price and requiredProductInt take the whole int range, so a value
        // such as -5 reaches Check, which quotes it in its message.
        var row = new ShopProduct
        {
            id = DataReader.String(e, "id", "", where),
            name = DataReader.String(e, "name", "", where),
            nameArticle = DataReader.String(e, "nameArticle", "", where),
            singular = DataReader.String(e, "singular", "", where),
            plural = DataReader.String(e, "plural", "", where),
            description = DataReader.String(e, "description", "", where),
            iconSpriteName = DataReader.String(e, "iconSpriteName", "", where),
            type = DataReader.Enum(e, "type", ShopProduct.Type.Consumable, where),
            requiresProduct = DataReader.Bool(e, "requiresProduct", false, where),
            requiredProductInt = DataReader.Int(e, "requiredProductInt", 0, int.MinValue, int.MaxValue, where),
            quantityToAdd = DataReader.Int(e, "quantityToAdd", 1, 1, 1_000_000, where),
            price = DataReader.Int(e, "price", 0, int.MinValue, int.MaxValue, where),
            statVariableName = DataReader.String(e, "statVariableName", "", where),
            template = DataReader.String(e, "template", "", where),
        };
        // Names must match a Platform member's case, and several combine as flags.
        foreach (var name in DataReader.Strings(e, "excludeFromPlatforms", where))
            if (Enum.TryParse(name, false, out Platform one)) row.excludeFromPlatforms |= one;
            else DataReader.Warn(where, e.GetProperty("excludeFromPlatforms"), $"'{name}' is not a platform");
        // An entry that is no whole number is stored as 0 instead of skipped, so every later price
        // keeps its level: 100, "x", 300 becomes 100, 0, 300, and Check then reports entry 1 of an
        // upgrade.
        if (e.TryGetProperty("priceLevels", out var levels))
        {
            var list = new List<int>();
            if (levels.ValueKind == JsonValueKind.Array)
                foreach (var n in levels.EnumerateArray())
                    list.Add(n.ValueKind == JsonValueKind.Number && n.TryGetInt32(out int v) ? v : 0);
            else DataReader.Warn(where, levels, "\"priceLevels\" must be a list of whole numbers");
            row.priceLevels = list.ToArray();
        }
        return row;
    }

    /// <summary>Marks a row that cannot be sold soundly, with the reason in the log.</summary>
    static void Check(ShopProduct row, int index, int count, string file)
    {
        string? fault = null;
        // Level maximums come from a new profile's defaults, not from the player's saved one.
        var fresh = new StatProfileNew();
        int fieldIndex = StatProfileNew.IndexOf(row.statVariableName);
        // The first fault found is the one reported. A field that holds a maximum is refused as a
        // target too, and a row may not require itself: of 5 rows, row 2 may name 0, 1, 3 or 4.
        if (fieldIndex < 0 || StatProfileNew.IsMaximum(fieldIndex)) fault = $"\"statVariableName\" '{row.statVariableName}' is no field of the profile";
        else if (row.requiresProduct && (row.requiredProductInt < 0 || row.requiredProductInt >= count || row.requiredProductInt == index))
            fault = $"\"requiredProductInt\" {row.requiredProductInt} is not another row of the {count}";
        else if (row.type == ShopProduct.Type.LevelUp)
        {
            // An upgrade is judged by priceLevels alone, not by price. With a maximum of 5, four
            // prices fail, while a sixth is accepted and not examined.
            if (!fresh.TryGetValue(row.statVariableName + "_Max", out int max) || max < 1)
                fault = $"an upgrade needs the profile field '{row.statVariableName}_Max'";
            else if (row.priceLevels.Length < max) fault = $"\"priceLevels\" has {row.priceLevels.Length} prices for {max} levels";
            else
                for (int i = 0; i < max; i++)
                    if (row.priceLevels[i] < 1) { fault = $"\"priceLevels\" entry {i} is {row.priceLevels[i]}, below 1"; break; }
        }
        else if (row.price < 1) fault = $"\"price\" {row.price} is below 1";
        if (fault == null) return;
        // The row is kept in place because removing it would shift the positions that
        // requiredProductInt refers to.
        row.sellable = false;
        Log.Error($"[ShopManager] {file}: product {index} ('{row.id}'): {fault}; it is never sold");
    }
}
