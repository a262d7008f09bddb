/*
 * Turns a PlayerState into JSON bytes and back, checking each value on the way in. ToBytes fixes
 * the field order and the rounding, and Parse reads the same keys, so a field added to one needs
 * its match in the other. Read fetches the bytes under a size cap and hands them to Parse, whose
 * helpers throw FormatException at the first bad value; Parse turns that into null plus a reason.
 * PlayerStateKeeper calls ToBytes to save, Read or Parse to restore, and KeepAside after a
 * refusal. The class holds no state between calls.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Blockhold.Engine.Storage;

namespace Blockhold.Game.Saves;

/// <summary>
/// The player's state of one world as one JSON file, written whole or not at all. Reading it refuses a file
/// that is not sound (truncated, garbled, values out of range) with the reason; the caller keeps it aside.
/// </summary>
public static class PlayerStateFile
{
    public const string FileName = "player.json";
    public const string CorruptSuffix = ".corrupt";

    // far beyond any world the game builds, and well inside what floats hold exactly enough
    private const float MaxCoordinate = 100000f;
    /// <summary>
    /// Limits the length of each inventory list and also serves as the upper bound for chosenSlot.
    /// </summary>
    private const int MaxItems = 256;

    /// <summary>
    /// Equal states must give equal bytes: PlayerStateKeeper.Save compares them with the last ones
    /// written and skips the write when they match. Anything that varies between calls, such as a
    /// time stamp, would make each save tick write.
    /// </summary>
    public static byte[] ToBytes(PlayerState s) => WorldStore.Json(j =>
    {
        j.WriteNumber("formatVersion", PlayerState.FormatVersion);
        Vector(j, "position", s.Position);
        j.WriteNumber("yaw", Round(s.Yaw, 2));
        j.WriteNumber("pitch", Round(s.Pitch, 2));
        j.WriteNumber("health", Round(s.Health, 2));
        Names(j, "itemBar", s.ItemBar);
        Names(j, "mainInventory", s.MainInventory);
        j.WriteNumber("chosenSlot", s.ChosenSlot);
        // No key is written for an empty hand; Parse reads a missing weapon as null.
        if (s.Weapon is { } weapon) j.WriteString("weapon", weapon);
        j.WriteNumber("hour", s.Hour);
        j.WriteStartArray("vehicles");
        foreach (var v in s.Vehicles)
        {
            j.WriteStartObject();
            j.WriteString("name", v.Name);
            Vector(j, "position", v.Position);
            j.WriteStartArray("rotation");
            // The order X, Y, Z, W is the one Parse uses to rebuild the quaternion.
            foreach (float f in (float[])[v.Rotation.X, v.Rotation.Y, v.Rotation.Z, v.Rotation.W]) j.WriteNumberValue(Round(f, 4));
            j.WriteEndArray();
            j.WriteEndObject();
        }
        j.WriteEndArray();
        j.WriteBoolean("gameOver", s.GameOver);
    });

    public static void Write(string path, PlayerState s) => AtomicFile.WriteAllBytes(path, ToBytes(s));

    /// <summary>The state in the file; null with the reason when it is missing or not sound.</summary>
    public static PlayerState? Read(string path, out string problem)
    {
        // 256 KiB replaces SmallFile's default cap of 1 MiB.
        var bytes = SmallFile.Read(path, out problem, 256 * 1024);
        if (bytes is null) return null;
        return Parse(bytes, out problem);
    }

    /// <summary>
    /// Separate from Read so that PlayerStateKeeper can also parse bytes still waiting to be
    /// written to disk.
    /// </summary>
    public static PlayerState? Parse(byte[] bytes, out string problem)
    {
        problem = "";
        try
        {
            // A sound file nests four deep: root object, vehicles list, vehicle, rotation list.
            // Nesting beyond six raises JsonException and is refused.
            using var doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { MaxDepth = 6 });
            var r = doc.RootElement;
            if (r.ValueKind != JsonValueKind.Object) return Fail("it is not a JSON object", out problem);
            if (!r.TryGetProperty("formatVersion", out var fv) || fv.ValueKind != JsonValueKind.Number || !fv.TryGetInt32(out int version)) return Fail("it has no format version", out problem);
            // Only a higher number is refused; an equal or lower one goes through the same reading
            // below.
            if (version > PlayerState.FormatVersion) return Fail($"it is of format {version}, newer than this game reads", out problem);
            // One bad number or list refuses the whole state, while weapon and gameOver fall back
            // to null and false. The int casts drop fractions, so an hour of 7.9 becomes 7.
            var s = new PlayerState
            {
                Position = Vec(r, "position"),
                Yaw = Num(r, "yaw", -1e6f, 1e6f),
                Pitch = Num(r, "pitch", -90, 90),
                Health = Num(r, "health", 0, 1e6f),
                ItemBar = NameList(r, "itemBar"),
                MainInventory = NameList(r, "mainInventory"),
                ChosenSlot = (int)Num(r, "chosenSlot", -1, MaxItems),
                Hour = (int)Num(r, "hour", 0, 24),
                Weapon = r.TryGetProperty("weapon", out var w) && w.ValueKind == JsonValueKind.String ? w.GetString() : null,
                GameOver = r.TryGetProperty("gameOver", out var go) && go.ValueKind == JsonValueKind.True,
            };
            // The list may be absent, which leaves Vehicles empty; if present, one bad entry
            // refuses the file.
            if (r.TryGetProperty("vehicles", out var vs))
            {
                if (vs.ValueKind != JsonValueKind.Array) throw new FormatException("vehicles is not a list");
                foreach (var v in vs.EnumerateArray())
                {
                    if (!v.TryGetProperty("name", out var n) || n.ValueKind != JsonValueKind.String) throw new FormatException("a vehicle has no name");
                    // The margin above 1 leaves room for rounding in the stored components.
                    var q = Floats(v, "rotation", 4, -1.01f, 1.01f);
                    var rotation = new Quaternion(q[0], q[1], q[2], q[3]);
                    // Four zeros have length 0 and could not be normalized. A quarter turn stored
                    // as 0, 0.7071, 0, 0.7071 has a squared length of about 0.99998, passes, and
                    // is brought back to unit length below.
                    if (rotation.LengthSquared() < 0.5f) throw new FormatException("a vehicle's rotation is not a rotation");
                    s.Vehicles.Add(new VehicleState(n.GetString()!, Vec(v, "position"), Quaternion.Normalize(rotation)));
                }
            }
            return s;
        }
        catch (JsonException e)
        {
            return Fail($"it is not sound JSON ({e.Message})", out problem);
        }
        catch (Exception e) when (e is FormatException or InvalidOperationException)
        {
            // InvalidOperationException comes from JsonElement itself, for instance when a vehicle
            // entry is a number and TryGetProperty is called on it.
            return Fail(e.Message, out problem);
        }
    }

    /// <summary>Moves a refused file aside so nothing writes over it; the new name, or null when it could not be moved.</summary>
    public static string? KeepAside(string path)
    {
        try
        {
            string target = path + CorruptSuffix;
            // Earlier refused files are kept: the first becomes player.json.corrupt, the next
            // player.json.corrupt2, then player.json.corrupt3.
            for (int n = 2; File.Exists(target); n++) target = $"{path}{CorruptSuffix}{n}";
            File.Move(path, target);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    // a resting truck settles by millionths of a block; such jitter is no change worth a write
    private static double Round(float v, int digits) => Math.Round((double)v, digits);

    /// <summary>
    /// Sets the reason and yields null in one expression, so each refusal in Parse is a single
    /// return.
    /// </summary>
    private static PlayerState? Fail(string why, out string problem)
    {
        problem = why;
        return null;
    }

    /// <summary>
    /// Both bounds are inclusive: a pitch of 90 passes and 90.5 throws. The finite check comes
    /// first because NaN would slip through the range comparisons.
    /// </summary>
    private static float Num(JsonElement r, string key, float min, float max)
    {
        if (!r.TryGetProperty(key, out var e) || e.ValueKind != JsonValueKind.Number || !e.TryGetSingle(out float f) || !float.IsFinite(f))
        {
            throw new FormatException($"{key} is missing or not a number");
        }
        if (f < min || f > max) throw new FormatException($"{key} is {f.ToString(CultureInfo.InvariantCulture)}, outside {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}");
        return f;
    }

    private static float[] Floats(JsonElement r, string key, int count, float min, float max)
    {
        if (!r.TryGetProperty(key, out var a) || a.ValueKind != JsonValueKind.Array || a.GetArrayLength() != count)
        {
            throw new FormatException($"{key} is not a list of {count} numbers");
        }
        var result = new float[count];
        int i = 0;
        foreach (var e in a.EnumerateArray())
        {
            if (e.ValueKind != JsonValueKind.Number || !e.TryGetSingle(out float f) || !float.IsFinite(f) || f < min || f > max)
            {
                throw new FormatException($"{key} holds a value that is not a number in range");
            }
            result[i++] = f;
        }
        return result;
    }

    private static Vector3 Vec(JsonElement r, string key)
    {
        var f = Floats(r, key, 3, -MaxCoordinate, MaxCoordinate);
        return new Vector3(f[0], f[1], f[2]);
    }

    /// <summary>
    /// Checks only that the entries are strings. Names the game does not know pass here and are
    /// dropped later by PlayerStateKeeper.Fill.
    /// </summary>
    private static List<string> NameList(JsonElement r, string key)
    {
        if (!r.TryGetProperty(key, out var a) || a.ValueKind != JsonValueKind.Array) throw new FormatException($"{key} is not a list");
        if (a.GetArrayLength() > MaxItems) throw new FormatException($"{key} holds more than {MaxItems} items");
        var names = new List<string>();
        foreach (var e in a.EnumerateArray())
        {
            if (e.ValueKind != JsonValueKind.String) throw new FormatException($"{key} holds something that is not an item name");
            names.Add(e.GetString()!);
        }
        return names;
    }

    /// <summary>
    /// Three decimals, so 12.34567 is stored as 12.346 and smaller movements usually leave the
    /// bytes unchanged.
    /// </summary>
    private static void Vector(Utf8JsonWriter j, string key, Vector3 v)
    {
        j.WriteStartArray(key);
        j.WriteNumberValue(Round(v.X, 3));
        j.WriteNumberValue(Round(v.Y, 3));
        j.WriteNumberValue(Round(v.Z, 3));
        j.WriteEndArray();
    }

    private static void Names(Utf8JsonWriter j, string key, List<string> names)
    {
        j.WriteStartArray(key);
        foreach (var n in names) j.WriteStringValue(n);
        j.WriteEndArray();
    }
}
