/*
 * Turns JSON elements into boxed .NET values by exact target type, with no conversion between JSON
 * kinds such as "1" to 1. Read picks the branch for the type, and the vector, colour and layer
 * mask branches pass through helpers that check the array and then each item. Content that does
 * not fit ends in a ContentException built from the caller's JsonLocation, while misuse by the
 * calling code throws an argument exception. The two Try methods report failure as false instead,
 * which lets listener methods be matched against an argument without raising errors. No state is
 * kept between calls.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Brivolt.Platform.Engine;

namespace Brivolt.Platform.Content;

/// <summary>
/// Plain values of scene data (numbers, bools, strings, enums by name, vectors as arrays, colours, layer masks)
/// read strictly from JSON, and the words errors use for what was expected and what was found.
/// </summary>
internal static class JsonValues
{
    /// <summary>
    /// Compared by exact type, so an enum is not an integer here even though one underlies it. A
    /// type added to this list must also be one that Convert.ChangeType can make from a long,
    /// because TryReadInteger relies on that.
    /// </summary>
    private static readonly Type[] Integers =
        [typeof(int), typeof(long), typeof(short), typeof(byte), typeof(sbyte), typeof(ushort), typeof(uint), typeof(ulong)];

    public static bool IsInteger(Type type) => Array.IndexOf(Integers, type) >= 0;

    /// <summary>
    /// Has to agree with the branches of Read: a type accepted here without a branch there ends in
    /// its ArgumentException. A new type also wants wording in Expected, or errors show only its
    /// bare type name.
    /// </summary>
    public static bool IsPlain(Type type) =>
        type == typeof(bool) || IsInteger(type) || type == typeof(float) || type == typeof(double) || type == typeof(string)
        || type.IsEnum || type == typeof(Vector2) || type == typeof(Vector3) || type == typeof(Vector4)
        || type == typeof(Color) || type == typeof(LayerMask);

    /// <summary>
    /// Reads a value of a plain type (see <see cref="IsPlain"/>); anything else at <paramref name="at"/> is an error.
    /// Layer names are looked up in <paramref name="layers"/>, which a layer mask needs.
    /// </summary>
    public static object Read(JsonElement v, Type type, JsonLocation at, Layers? layers = null)
    {
        if (type == typeof(bool))
            return v.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw Mismatch(v, type, at),
            };
        if (IsInteger(type))
            return ReadInteger(v, type, at);
        if (type == typeof(float))
            return ReadFloat(v, at);
        // The finite check matters because a number beyond double's range, such as 1e400, can
        // parse to infinity instead of failing.
        if (type == typeof(double))
            return v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out var d) && double.IsFinite(d) ? d : throw Mismatch(v, type, at);
        if (type == typeof(string))
            return v.ValueKind == JsonValueKind.String ? v.GetString()! : throw Mismatch(v, type, at);
        if (type.IsEnum)
            return ReadEnum(v, type, at);
        if (type == typeof(Vector2))
        {
            var n = ReadNumbers(v, type, at, 2, 2);
            return new Vector2(n[0], n[1]);
        }
        if (type == typeof(Vector3))
            return ReadVector3(v, at, 0f);
        if (type == typeof(Vector4))
        {
            var n = ReadNumbers(v, type, at, 4, 4);
            return new Vector4(n[0], n[1], n[2], n[3]);
        }
        if (type == typeof(Color))
            return ReadColor(v, at);
        // A missing layer table is the caller's mistake, not the content's, so it is not reported
        // as a ContentException.
        if (type == typeof(LayerMask))
            return ReadLayerMask(v, at, layers ?? throw new ArgumentNullException(nameof(layers)));
        throw new ArgumentException($"{type.Name} is not a plain scene value", nameof(type));
    }

    /// <summary>[x, y] or [x, y, z]; a missing z is <paramref name="z"/>.</summary>
    public static Vector3 ReadVector3(JsonElement v, JsonLocation at, float z)
    {
        var n = ReadNumbers(v, typeof(Vector3), at, 2, 3);
        return new Vector3(n[0], n[1], n.Length == 3 ? n[2] : z);
    }

    /// <summary>
    /// Parses as double first, then checks the narrowed value: 1e39 is a fine double but becomes
    /// infinity as a float and is refused. Digits a float cannot hold are rounded away without an
    /// error.
    /// </summary>
    public static float ReadFloat(JsonElement v, JsonLocation at)
    {
        if (v.ValueKind != JsonValueKind.Number)
            throw Mismatch(v, typeof(float), at);
        return v.TryGetDouble(out var d) && float.IsFinite((float)d)
            ? (float)d
            : throw at.Fail($"expected a number a float can hold, found {Describe(v)}");
    }

    /// <summary>
    /// The result is boxed as exactly the requested type, which reflection needs when it is passed
    /// to a method. On false, value is just a boxed int 0 and must not be used.
    /// </summary>
    public static bool TryReadInteger(JsonElement v, Type type, out object value)
    {
        value = 0;
        if (v.ValueKind != JsonValueKind.Number)
            return false;
        // Handled apart because values above long.MaxValue would fail the Int64 read below.
        if (type == typeof(ulong))
        {
            if (!v.TryGetUInt64(out var u))
                return false;
            value = u;
            return true;
        }
        if (!v.TryGetInt64(out var l))
            return false;
        // ChangeType checks the range: 300 for a byte overflows and gives false, where a plain
        // cast would wrap to 44. A fraction such as 2.5 has already failed the Int64 read.
        try
        {
            value = Convert.ChangeType(l, type, CultureInfo.InvariantCulture);
            return true;
        }
        catch (OverflowException)
        {
            return false;
        }
    }

    private static object ReadInteger(JsonElement v, Type type, JsonLocation at) =>
        TryReadInteger(v, type, out var value) ? value : throw Mismatch(v, type, at);

    public static bool TryReadEnum(JsonElement v, Type type, out object value)
    {
        value = 0;
        // The name check comes before Enum.Parse because Parse alone would also take numeric text
        // such as "3" and comma-separated lists. Case must match.
        if (v.ValueKind != JsonValueKind.String || Array.IndexOf(Enum.GetNames(type), v.GetString()) < 0)
            return false;
        value = Enum.Parse(type, v.GetString()!, ignoreCase: false);
        return true;
    }

    private static object ReadEnum(JsonElement v, Type type, JsonLocation at) =>
        TryReadEnum(v, type, out var value) ? value : throw Mismatch(v, type, at);

    /// <summary>
    /// Both bounds are inclusive. A wrong length blames the whole array, a bad item its own index,
    /// as in "$.pos[1]".
    /// </summary>
    private static float[] ReadNumbers(JsonElement v, Type type, JsonLocation at, int min, int max)
    {
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() < min || v.GetArrayLength() > max)
            throw Mismatch(v, type, at);
        var numbers = new float[v.GetArrayLength()];
        var i = 0;
        foreach (var item in v.EnumerateArray())
        {
            numbers[i] = ReadFloat(item, at.Index(i));
            i++;
        }
        return numbers;
    }

    private static Color ReadColor(JsonElement v, JsonLocation at)
    {
        if (v.ValueKind == JsonValueKind.String)
            return Color.TryParseHex(v.GetString()!, out var parsed) ? parsed : throw Mismatch(v, typeof(Color), at);
        var n = ReadNumbers(v, typeof(Color), at, 3, 4);
        // Three numbers give an opaque colour. Components must be finite but are not held to a
        // range here.
        return new Color(n[0], n[1], n[2], n.Length == 4 ? n[3] : 1f);
    }

    private static LayerMask ReadLayerMask(JsonElement v, JsonLocation at, Layers layers)
    {
        if (v.ValueKind != JsonValueKind.Array)
            throw Mismatch(v, typeof(LayerMask), at);
        // Layers 1 and 3 give 2 | 8 = 10. Repeated names change nothing, and an empty array gives
        // a mask with no bits set.
        var bits = 0;
        var i = 0;
        foreach (var item in v.EnumerateArray())
        {
            bits |= 1 << ReadLayer(item, at.Index(i), layers);
            i++;
        }
        return new LayerMask(bits);
    }

    /// <summary>A layer given by its name.</summary>
    public static int ReadLayer(JsonElement v, JsonLocation at, Layers layers)
    {
        // A value that is not a string takes the same failure path as an unknown name.
        var index = v.ValueKind == JsonValueKind.String ? layers.IndexOf(v.GetString()!) : -1;
        if (index >= 0)
            return index;
        // OfType drops the nulls of unnamed slots, so the error lists just the names that exist.
        var names = Enumerable.Range(0, 32).Select(layers.NameOf).OfType<string>();
        throw at.Fail($"expected a layer name ({string.Join(", ", names)}), found {Describe(v)}");
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write throw inside switch arms
    /// and conditional expressions.
    /// </summary>
    public static ContentException Mismatch(JsonElement v, Type type, JsonLocation at) =>
        at.Fail($"expected {Expected(type)}, found {Describe(v)}");

    /// <summary>What a value of <paramref name="type"/> looks like in a scene file.</summary>
    public static string Expected(Type type)
    {
        if (type == typeof(bool))
            return "true or false";
        // Must precede the general integer test, which would otherwise word these two as "an
        // integer that fits Int32" or "Int64".
        if (type == typeof(int) || type == typeof(long))
            return "an integer";
        if (IsInteger(type))
            return $"an integer that fits {type.Name}";
        if (type == typeof(float) || type == typeof(double))
            return "a number";
        if (type == typeof(string))
            return "a string";
        if (type.IsEnum)
            return $"one of the names {string.Join(", ", Enum.GetNames(type).Select(n => $"\"{n}\""))}";
        if (type == typeof(Vector2))
            return "[x, y]";
        if (type == typeof(Vector3))
            return "[x, y] or [x, y, z]";
        if (type == typeof(Vector4))
            return "[x, y, z, w]";
        if (type == typeof(Color))
            return "a colour: \"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b, a]";
        if (type == typeof(LayerMask))
            return "an array of layer names";
        return type.Name;
    }

    /// <summary>A short picture of a JSON value for error messages.</summary>
    public static string Describe(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.Number => v.GetRawText(),
        JsonValueKind.String => v.GetString()!.Length <= 40 ? $"\"{v.GetString()}\"" : $"\"{v.GetString()![..40]}…\"",
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        JsonValueKind.Null => "null",
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => $"an array of {v.GetArrayLength()}",
        _ => "nothing",
    };
}
