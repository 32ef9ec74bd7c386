/*
 * Finds the fields marked as authored by reflection and reads or writes them by name. Lookups go
 * through a per-type cache, filled on first use, and writes convert the value to the field's type
 * where they can.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Cadvane.Engine.Core;

/// <summary>The authored fields of a type, its base types' private ones included, found once per type.</summary>
public static class AuthoredFields
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> s_Fields = new();

    /// <summary>
    /// The cached array itself is handed out, so callers must not change it. Threads racing on a
    /// new type may both collect, but one result is kept.
    /// </summary>
    public static IReadOnlyList<FieldInfo> Of(Type type) => s_Fields.GetOrAdd(type, Collect);

    /// <summary>Sets an authored field by name; a wrong name or type is a content bug and throws.</summary>
    public static void Set(object target, string fieldName, object? value)
    {
        var field = Find(target.GetType(), fieldName);
        if (value is not null && !field.FieldType.IsInstanceOfType(value))
        {
            value = ConvertValue(value, field.FieldType, target, fieldName);
        }
        else if (value is null && field.FieldType.IsValueType && Nullable.GetUnderlyingType(field.FieldType) is null)
        {
            throw new ArgumentException($"{target.GetType().Name}.{fieldName} cannot be none.");
        }

        field.SetValue(target, value);
    }

    public static object? Get(object target, string fieldName) => Find(target.GetType(), fieldName).GetValue(target);

    /// <summary>
    /// The list runs from derived type to base, so when two levels declare the same name, the most
    /// derived field is found.
    /// </summary>
    private static FieldInfo Find(Type type, string fieldName)
    {
        foreach (var field in Of(type))
        {
            if (field.Name == fieldName)
            {
                return field;
            }
        }

        throw new ArgumentException($"{type.Name} has no authored setting named '{fieldName}'.");
    }

    /// <summary>
    /// Integers become enum members without a check that the member is defined. Other simple values
    /// convert culture-independently: an int 3 fits a float field as 3, and the text "2.5" as 2.5.
    /// </summary>
    private static object ConvertValue(object value, Type fieldType, object target, string fieldName)
    {
        try
        {
            if (fieldType.IsEnum)
            {
                return Enum.ToObject(fieldType, value);
            }

            if (value is IConvertible && typeof(IConvertible).IsAssignableFrom(fieldType))
            {
                return Convert.ChangeType(value, fieldType, System.Globalization.CultureInfo.InvariantCulture);
            }
        }
        catch (Exception ex) when (ex is InvalidCastException or FormatException or OverflowException)
        {
            throw new ArgumentException($"{target.GetType().Name}.{fieldName} takes {fieldType.Name}, not {value.GetType().Name}.", ex);
        }

        throw new ArgumentException($"{target.GetType().Name}.{fieldName} takes {fieldType.Name}, not {value.GetType().Name}.");
    }

    private static FieldInfo[] Collect(Type type)
    {
        var list = new List<FieldInfo>();
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            // Reading one level at a time picks up base types' private fields, which reflection on
            // the derived type omits, and lists inherited public ones just once.
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsDefined(typeof(AuthoredAttribute), inherit: false))
                {
                    list.Add(f);
                }
            }
        }

        return list.ToArray();
    }
}
