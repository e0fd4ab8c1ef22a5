using System.Text.Json;
using System.Text.Json.Nodes;
using Zelk.Engine.Serialization;

namespace Zelk.Game.Progress;

/// <summary>What a save file held: the record, and any keys that were damaged on the way.</summary>
/// <param name="Record">The record, completed where keys were missing.</param>
/// <param name="MissingKeys">
/// Keys the record needs that were missing where the file held an unknown key a byte or two
/// away from them ("Gold" gone beside an unknown "Golf"): the mark of a damaged file rather than
/// an older or newer game's.
/// Paths like "Gold", "Volume.volumeSound", "Vehicles[6].IsEquiped".
/// </param>
/// <param name="UnknownKeys">The unknown keys found beside them, by the same kind of path.</param>
public sealed record SaveFileContents(PlayerData Record, IReadOnlyList<string> MissingKeys, IReadOnlyList<string> UnknownKeys)
{
    /// <summary>True when keys were lost to damage, so the record is not all the player had.</summary>
    public bool IsDamaged => MissingKeys.Count > 0;
}

/// <summary>
/// Reads the save file's text into a record, forgiving what an older game or a hand edit leaves
/// out: a missing key keeps a new player's value, a list gains the new player's entries it lacks
/// (matched by the entry's identity field, put back at their usual place), unknown keys are
/// skipped. Broken text or a value of the wrong type is a <see cref="RecordFormatException"/>.
/// A known key missing where an unknown key a byte or two away from it stands is reported as
/// damage (<see cref="SaveFileContents.MissingKeys"/>): one flipped byte turns "Gold" into "Golf".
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
    public static PlayerData Read(string json) => ReadChecked(json).Record;

    /// <summary>
    /// Reads the text and says which keys were damaged. Missing keys take their value from
    /// <paramref name="basis"/> when given (the last good save), else a new player's value.
    /// </summary>
    /// <exception cref="RecordFormatException">The text is not a readable player record.</exception>
    public static SaveFileContents ReadChecked(string json, PlayerData? basis = null)
    {
        // Syntax and value types are checked against the text as written, so an error names the
        // file's own line and path, not those of the completed record.
        RecordSerializer.Deserialize<PlayerData>(json);

        try
        {
            JsonObject file = JsonNode.Parse(json, null, DocumentOptions)!.AsObject();
            JsonObject merged = JsonSerializer.SerializeToNode(basis ?? PlayerData.CreateDefault(), RecordSerializer.Options)!.AsObject();
            var damage = new Damage();
            MergeObject(merged, file, string.Empty, damage);
            return new SaveFileContents(merged.Deserialize<PlayerData>(RecordSerializer.Options)!, damage.Missing, damage.Unknown);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException)
        {
            // Left over after the check above: duplicate keys and the like.
            throw new RecordFormatException(typeof(PlayerData), e.Message, null, null, null, e);
        }
    }

    private static void MergeObject(JsonObject target, JsonObject source, string path, Damage damage)
    {
        List<string>? missing = null;
        foreach (string key in target.Select(p => p.Key).ToArray())
        {
            if (!source.TryGetPropertyValue(key, out JsonNode? value))
            {
                (missing ??= new List<string>()).Add(path + key);
                continue;
            }

            if (target[key] is JsonObject targetObject && value is JsonObject sourceObject)
            {
                MergeObject(targetObject, sourceObject, $"{path}{key}.", damage);
            }
            else if (target[key] is JsonArray defaults && value is JsonArray entries && ListKeys.TryGetValue(key, out string? idKey))
            {
                target[key] = MergeList(defaults, entries, idKey, path + key, damage);
            }
            else
            {
                target[key] = value?.DeepClone();
            }
        }

        // A key gone where an unknown one a byte or two away from it stands: damage, not an
        // older game's file (keys only missing) or a newer one's (keys only added).
        if (missing is not null)
        {
            string[] unknown = source.Select(p => p.Key).Where(k => !target.ContainsKey(k)).ToArray();
            foreach (string key in missing)
            {
                string name = key[path.Length..];
                if (unknown.FirstOrDefault(u => IsDamaged(name, u)) is { } damaged)
                {
                    damage.Missing.Add(key);
                    damage.Unknown.Add(path + damaged);
                }
            }
        }
    }

    /// <summary>Whether <paramref name="found"/> reads like <paramref name="key"/> with a byte or two changed, added or lost.</summary>
    private static bool IsDamaged(string key, string found)
    {
        // Short keys get one edit: two would make "hp" of any two letters.
        int maxEdits = key.Length <= 4 ? 1 : 2;
        if (Math.Abs(key.Length - found.Length) > maxEdits)
        {
            return false;
        }

        // Edit distance, one row at a time.
        var previous = new int[found.Length + 1];
        var current = new int[found.Length + 1];
        for (int j = 0; j <= found.Length; j++)
        {
            previous[j] = j;
        }

        for (int i = 1; i <= key.Length; i++)
        {
            current[0] = i;
            for (int j = 1; j <= found.Length; j++)
            {
                int change = key[i - 1] == found[j - 1] ? 0 : 1;
                current[j] = Math.Min(Math.Min(previous[j] + 1, current[j - 1] + 1), previous[j - 1] + change);
            }

            (previous, current) = (current, previous);
        }

        return previous[found.Length] <= maxEdits;
    }

    private static JsonArray MergeList(JsonArray defaults, JsonArray entries, string idKey, string path, Damage damage)
    {
        var merged = new List<JsonNode?>(Math.Max(defaults.Count, entries.Count));
        var matched = new bool[defaults.Count];
        for (int index = 0; index < entries.Count; index++)
        {
            JsonNode? entry = entries[index];

            // An empty entry (a hand edit) holds nothing to keep, and would leave a hole that
            // every rule walking the list trips over; the defaults fill in what it stood for.
            if (entry is null)
            {
                continue;
            }

            bool hasId = entry is JsonObject entryObject && entryObject.TryGetPropertyValue(idKey, out _);
            int match = hasId ? IndexOfId(defaults, idKey, entry![idKey]) : -1;
            if (!hasId && entry is JsonObject orphan && orphan.FirstOrDefault(p => IsDamaged(idKey, p.Key)).Key is { } damagedId)
            {
                // Its identity key itself was damaged: it cannot be matched to the entry it was,
                // and read as it is it would pose as entry 0. The defaults stand in for it.
                damage.Missing.Add($"{path}[{index}].{idKey}");
                damage.Unknown.Add($"{path}[{index}].{damagedId}");
                continue;
            }

            if (match < 0)
            {
                merged.Add(entry.DeepClone());
                continue;
            }

            JsonObject completed = defaults[match]!.DeepClone().AsObject();
            MergeObject(completed, entry.AsObject(), $"{path}[{index}].", damage);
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

    private sealed class Damage
    {
        public List<string> Missing { get; } = new();

        public List<string> Unknown { get; } = new();
    }
}
