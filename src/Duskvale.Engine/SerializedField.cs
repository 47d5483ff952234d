using System.Linq.Expressions;
using System.Reflection;

namespace Duskvale.Engine;

/// <summary>One field of the serialized state of a type, with compiled accessors.</summary>
public sealed class SerializedField
{
    private readonly Func<object, object?> _get;
    private readonly Action<object, object?> _set;
    private readonly Action<object, object>? _copy;

    internal SerializedField(FieldInfo field, bool plain)
    {
        Field = field;
        IsPlain = plain;
        var owner = field.DeclaringType!;
        if (owner.IsValueType)
        {
            // Expression setters would write into an unboxed copy; boxed structs go through reflection.
            _get = field.GetValue;
            _set = field.SetValue;
            return;
        }

        var target = Expression.Parameter(typeof(object), "target");
        var value = Expression.Parameter(typeof(object), "value");
        var access = Expression.Field(Expression.Convert(target, owner), field);
        _get = Expression.Lambda<Func<object, object?>>(Expression.Convert(access, typeof(object)), target).Compile();
        _set = Expression.Lambda<Action<object, object?>>(
            Expression.Assign(access, Expression.Convert(value, field.FieldType)), target, value).Compile();
        if (plain)
        {
            var source = Expression.Parameter(typeof(object), "source");
            var from = Expression.Field(Expression.Convert(source, owner), field);
            _copy = Expression.Lambda<Action<object, object>>(Expression.Assign(access, from), source, target).Compile();
        }
    }

    /// <summary>The field's name, as content names it.</summary>
    public string Name => Field.Name;

    /// <summary>The field's type.</summary>
    public Type FieldType => Field.FieldType;

    /// <summary>The reflected field.</summary>
    public FieldInfo Field { get; }

    /// <summary>True when the value holds no references that a copy would have to follow (numbers, text, plain structs).</summary>
    public bool IsPlain { get; }

    /// <summary>Reads the field from a component.</summary>
    public object? GetValue(object target) => _get(target);

    /// <summary>Sets the field; a null for a value-type field sets its default.</summary>
    public void SetValue(object target, object? value)
    {
        if (value == null && FieldType.IsValueType && Nullable.GetUnderlyingType(FieldType) == null)
        {
            value = Activator.CreateInstance(FieldType);
        }

        _set(target, value);
    }

    /// <summary>Copies the field from one instance to another without boxing (plain fields of classes).</summary>
    internal void CopyValue(object source, object target)
    {
        if (_copy != null)
        {
            _copy(source, target);
        }
        else
        {
            _set(target, _get(source));
        }
    }
}
