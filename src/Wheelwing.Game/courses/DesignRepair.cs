using System.Collections;
using System.Globalization;
using System.Reflection;

namespace Wheelwing.Game.Courses;

/// <summary>
/// Makes a hand-written level or course file safe to build from: a null where a value is required takes its
/// default, null entries of a list are dropped, and a number the builders cannot use (not finite, beyond
/// <see cref="MaxSize"/>, a count beyond <see cref="MaxCount"/>, a list longer than <see cref="MaxEntries"/>) is reported,
/// because it would stall or crash them.
/// </summary>
public static class DesignRepair
{
    /// <summary>Metres, degrees or colours' parts: nothing a course holds is larger than this.</summary>
    public const float MaxSize = 20_000f;

    /// <summary>The most pieces one scenery entry may place.</summary>
    public const int MaxCount = 1_000;

    /// <summary>The most entries one list may hold (ramps, rings, track points...): the builders' work grows with them, some faster than in step.</summary>
    public const int MaxEntries = 100;

    /// <summary>The most pieces a course's scenery may place in all.</summary>
    public const int MaxPieces = 2_000;

    private static readonly NullabilityInfoContext Nullability = new();

    /// <summary>Repairs <paramref name="root"/> in place; returns the paths it repaired, and adds the numbers it cannot use to <paramref name="unusable"/>.</summary>
    public static List<string> Repair(object root, List<string> unusable)
    {
        var repaired = new List<string>();
        Walk(root, "", repaired, unusable, 0);
        return repaired;
    }

    private static void Walk(object o, string at, List<string> repaired, List<string> unusable, int depth)
    {
        if (depth > 16) return;
        foreach (var p in o.GetType().GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            if (!p.CanRead || !p.CanWrite || p.GetIndexParameters().Length > 0 || p.IsDefined(typeof(System.Text.Json.Serialization.JsonIgnoreAttribute))) continue;
            string name = (at.Length > 0 ? at + "." : "") + char.ToLowerInvariant(p.Name[0]) + p.Name[1..];
            var t = p.PropertyType;
            object? v = p.GetValue(o);
            if (t == typeof(float))
            {
                float f = (float)v!;
                if (!float.IsFinite(f) || MathF.Abs(f) > MaxSize) unusable.Add(name + " " + f.ToString(CultureInfo.InvariantCulture));
            }
            else if (t == typeof(int))
            {
                if (p.Name == "Count" && (int)v! is var n && (n < 0 || n > MaxCount)) unusable.Add(name + " " + n.ToString(CultureInfo.InvariantCulture));
            }
            else if (!t.IsValueType)
            {
                if (v is null)
                {
                    if (Nullability.Create(p).ReadState == NullabilityState.Nullable) continue;
                    object? fresh = t == typeof(string) ? "" : Activator.CreateInstance(t);
                    if (fresh is null) continue;
                    p.SetValue(o, fresh);
                    repaired.Add(name);
                }
                else if (v is IList list)
                {
                    if (list.Count > MaxEntries)
                    {
                        unusable.Add(name + " with " + list.Count.ToString(CultureInfo.InvariantCulture) + " entries");
                        continue;
                    }
                    for (int i = list.Count - 1; i >= 0; i--)
                    {
                        if (list[i] is null)
                        {
                            list.RemoveAt(i);
                            repaired.Add(name + "[" + i.ToString(CultureInfo.InvariantCulture) + "]");
                        }
                    }
                    for (int i = 0; i < list.Count; i++)
                        if (list[i] is { } item && !item.GetType().IsPrimitive && item is not string)
                            Walk(item, name + "[" + i.ToString(CultureInfo.InvariantCulture) + "]", repaired, unusable, depth + 1);
                }
                else if (v is not string && t.Namespace?.StartsWith("Wheelwing", StringComparison.Ordinal) == true)
                {
                    Walk(v, name, repaired, unusable, depth + 1);
                }
            }
        }
    }
}
