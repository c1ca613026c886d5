using System.Linq.Expressions;
using System.Reflection;

namespace Drevik.Data.Tables;

/// <summary>Compiled setters and getters of row fields, so loading neither boxes values nor goes through reflection.</summary>
internal static class FieldAccess
{
    public static Action<BaseRow, T> Setter<T>(FieldInfo field)
    {
        ParameterExpression row = Expression.Parameter(typeof(BaseRow), "row");
        ParameterExpression value = Expression.Parameter(typeof(T), "value");
        Expression target = Expression.Field(Expression.Convert(row, field.DeclaringType!), field);
        Expression assigned = typeof(T) == field.FieldType ? value : Expression.Convert(value, field.FieldType);
        return Expression.Lambda<Action<BaseRow, T>>(Expression.Assign(target, assigned), row, value).Compile();
    }

    public static Func<BaseRow, object?> Getter(FieldInfo field)
    {
        ParameterExpression row = Expression.Parameter(typeof(BaseRow), "row");
        Expression value = Expression.Field(Expression.Convert(row, field.DeclaringType!), field);
        return Expression.Lambda<Func<BaseRow, object?>>(Expression.Convert(value, typeof(object)), row).Compile();
    }
}
