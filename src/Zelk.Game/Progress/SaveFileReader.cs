using System.Text.Json;
using System.Text.Json.Nodes;
using Zelk.Engine.Serialization;

namespace Zelk.Game.Progress;

/// <summary>
/// Reads the save file's text into a record, forgiving what an older game or a hand edit leaves
/// out: a missing key keeps a new player's value, a list gains the new player's entries it lacks
/// (matched by the entry's identity field, put back at their usual place), unknown keys are
/// skipped. Broken text or a value of the wrong type is a <see cref="RecordFormatException"/>.
/// </summary>
public static class SaveFileReader
{
    // Every list entry is identified by its first field.
    private static readonly Dictionary<string, string> ListKeys = new(StringComparer.Ordinal)
    {
        [nameof(PlayerData.Upgrades)] = nameof(Upgrade.EUpgrade),
        [nameof(PlayerData.CharacterSupports)] = nameof(IndexCharacter.Id),
        [nameof(PlayerData.Vehicles)] = nameof(VehicleItem.type),
        [nameof(PlayerData.dailyRewards)] = nameof(Progress.DailyReward.day),
        [nameof(PlayerData.Guns)] = nameof(GunShard.name),
        [nameof(PlayerData.LuckPieces)] = nameof(LuckPiece.id),
    };

    private static readonly JsonDocumentOptions DocumentOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <exception cref="RecordFormatException">The text is not a readable player record.</exception>
    public static PlayerData Read(string json)
    {
        // Syntax and value types are checked against the text as written, so an error names the
        // file's own line and path, not those of the completed record.
        RecordSerializer.Deserialize<PlayerData>(json);

        try
        {
            JsonObject file = JsonNode.Parse(json, null, DocumentOptions)!.AsObject();
            JsonObject merged = JsonSerializer.SerializeToNode(PlayerData.CreateDefault(), RecordSerializer.Options)!.AsObject();
            MergeObject(merged, file);
            return merged.Deserialize<PlayerData>(RecordSerializer.Options)!;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException)
        {
            // Left over after the check above: duplicate keys and the like.
            throw new RecordFormatException(typeof(PlayerData), e.Message, null, null, null, e);
        }
    }

    private static void MergeObject(JsonObject target, JsonObject source)
    {
        foreach (string key in target.Select(p => p.Key).ToArray())
        {
            if (!source.TryGetPropertyValue(key, out JsonNode? value))
            {
                continue;
            }

            if (target[key] is JsonObject targetObject && value is JsonObject sourceObject)
            {
                MergeObject(targetObject, sourceObject);
            }
            else if (target[key] is JsonArray defaults && value is JsonArray entries && ListKeys.TryGetValue(key, out string? idKey))
            {
                target[key] = MergeList(defaults, entries, idKey);
            }
            else
            {
                target[key] = value?.DeepClone();
            }
        }
    }

    private static JsonArray MergeList(JsonArray defaults, JsonArray entries, string idKey)
    {
        var merged = new List<JsonNode?>(Math.Max(defaults.Count, entries.Count));
        var matched = new bool[defaults.Count];
        foreach (JsonNode? entry in entries)
        {
            // An empty entry (a hand edit) holds nothing to keep, and would leave a hole that
            // every rule walking the list trips over; the defaults fill in what it stood for.
            if (entry is null)
            {
                continue;
            }

            int match = entry is JsonObject entryObject && entryObject.TryGetPropertyValue(idKey, out JsonNode? id)
                ? IndexOfId(defaults, idKey, id)
                : -1;
            if (match < 0)
            {
                merged.Add(entry?.DeepClone());
                continue;
            }

            JsonObject completed = defaults[match]!.DeepClone().AsObject();
            MergeObject(completed, entry!.AsObject());
            merged.Add(completed);
            matched[match] = true;
        }

        for (int i = 0; i < defaults.Count; i++)
        {
            if (!matched[i])
            {
                merged.Insert(Math.Min(i, merged.Count), defaults[i]!.DeepClone());
            }
        }

        return new JsonArray(merged.ToArray());
    }

    private static int IndexOfId(JsonArray defaults, string idKey, JsonNode? id)
    {
        for (int i = 0; i < defaults.Count; i++)
        {
            if (defaults[i] is JsonObject candidate && JsonNode.DeepEquals(candidate[idKey], id))
            {
                return i;
            }
        }

        return -1;
    }
}
