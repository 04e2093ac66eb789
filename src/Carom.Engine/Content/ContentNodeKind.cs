/*
 * Tells which JSON value a node holds; Boolean covers both true and false.
 */
namespace Carom.Engine.Content;

public enum ContentNodeKind
{
    Null,
    Boolean,
    Number,
    String,
    Array,
    Object,
}
