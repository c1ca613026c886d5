/*
 * Builds a readable name by recursion, peeling off nullables, arrays and generic arguments until a
 * plain type name is left.
 */
namespace Drevik.Data.Tables;

/// <summary>Short readable type names for log lines (Single?, String[], List&lt;QuestRow&gt;).</summary>
internal static class TypeNames
{
    public static string Of(Type type)
    {
        // Nullable is itself generic, so it is tested first; otherwise Single? would read
        // Nullable<Single>.
        Type? inner = Nullable.GetUnderlyingType(type);
        if (inner != null)
        {
            return Of(inner) + "?";
        }

        if (type.IsArray)
        {
            return Of(type.GetElementType()!) + "[]";
        }

        if (type.IsGenericType)
        {
            string name = type.Name[..type.Name.IndexOf('`')];
            return name + "<" + string.Join(", ", type.GetGenericArguments().Select(Of)) + ">";
        }

        return type.Name;
    }
}
