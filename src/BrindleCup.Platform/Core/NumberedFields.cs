using System.Globalization;
using System.Reflection;

namespace BrindleCup.Platform.Core;

/// <summary>
/// A family of public fields that scene data fills one by one (<c>dot1</c> … <c>dot28</c>, <c>pre1</c> …
/// <c>pre100</c>, or <c>level1T</c> … with a suffix), seen as one list numbered from 1. The fields are
/// found once, when the family is made; a missing field or one of another type is an error then, not a
/// silent gap later.
/// </summary>
public sealed class NumberedFields<T> where T : class
{
    private readonly FieldInfo[] fields;
    private readonly string[] names;

    public NumberedFields(Type owner, string prefix, int count, string suffix = "")
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(count, 1);
        fields = new FieldInfo[count];
        names = new string[count];
        for (int n = 1; n <= count; n++)
        {
            string name = prefix + n.ToString(CultureInfo.InvariantCulture) + suffix;
            var field = owner.GetField(name, BindingFlags.Public | BindingFlags.Instance)
                ?? throw new ArgumentException($"{owner.Name} has no public field {name}", nameof(owner));
            if (field.FieldType != typeof(T))
                throw new ArgumentException($"{owner.Name}.{name} is a {field.FieldType.Name}, not a {typeof(T).Name}", nameof(owner));
            fields[n - 1] = field;
            names[n - 1] = name;
        }
    }

    public int Count => fields.Length;

    /// <summary>Whether n names a field of the family (1 … <see cref="Count"/>).</summary>
    public bool Has(int n) => n >= 1 && n <= fields.Length;

    /// <summary>The field's name, as the GUI records which field supplied a picture or style.</summary>
    public string Name(int n) => names[n - 1];

    /// <summary>The value of field n of <paramref name="owner"/>; null outside the family.</summary>
    public T? Get(object owner, int n) => Has(n) ? (T?)fields[n - 1].GetValue(owner) : null;

    public void Set(object owner, int n, T? value)
    {
        if (!Has(n)) throw new ArgumentOutOfRangeException(nameof(n), n, $"the fields are numbered 1..{Count}");
        fields[n - 1].SetValue(owner, value);
    }
}
