using System.Reflection;
using System.Reflection.Emit;

namespace Drevik.Data.Tables;

/// <summary>
/// Setters, getters and constructors of rows as small emitted methods, so loading neither boxes values nor goes
/// through reflection. Emitted by hand: a few IL instructions each cost far less to make than compiled expressions,
/// which counts at start-up, when every column gets one.
/// </summary>
internal static class FieldAccess
{
    /// <summary>Stores a <typeparamref name="T"/> into the field, converting when the field's type differs.</summary>
    public static Action<BaseRow, T> Setter<T>(FieldInfo field)
    {
        var method = new DynamicMethod("Set" + field.Name, null, [typeof(BaseRow), typeof(T)], typeof(FieldAccess).Module, true);
        ILGenerator il = method.GetILGenerator();
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Castclass, field.DeclaringType!);
        il.Emit(OpCodes.Ldarg_1);
        if (typeof(T) != field.FieldType)
        {
            il.Emit(OpCodes.Unbox_Any, field.FieldType);
        }

        il.Emit(OpCodes.Stfld, field);
        il.Emit(OpCodes.Ret);
        return method.CreateDelegate<Action<BaseRow, T>>();
    }

    public static Func<BaseRow, object?> Getter(FieldInfo field)
    {
        var method = new DynamicMethod("Get" + field.Name, typeof(object), [typeof(BaseRow)], typeof(FieldAccess).Module, true);
        ILGenerator il = method.GetILGenerator();
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Castclass, field.DeclaringType!);
        il.Emit(OpCodes.Ldfld, field);
        if (field.FieldType.IsValueType)
        {
            il.Emit(OpCodes.Box, field.FieldType);
        }

        il.Emit(OpCodes.Ret);
        return method.CreateDelegate<Func<BaseRow, object?>>();
    }

    public static Func<BaseRow> Constructor(Type rowType)
    {
        ConstructorInfo constructor = rowType.GetConstructor(Type.EmptyTypes)
            ?? throw new DataTableException(rowType.Name + " has no constructor without parameters");
        var method = new DynamicMethod("New" + rowType.Name, typeof(BaseRow), Type.EmptyTypes, typeof(FieldAccess).Module, true);
        ILGenerator il = method.GetILGenerator();
        il.Emit(OpCodes.Newobj, constructor);
        il.Emit(OpCodes.Ret);
        return method.CreateDelegate<Func<BaseRow>>();
    }
}
