/*
 * Selects how a column's cell is split, parsed and stored.
 */
namespace Drevik.Data.Tables;

internal enum ColumnShape
{
    Scalar,
    OptionalScalar,
    Array,
    Collection,
}
