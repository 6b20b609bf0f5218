/*
 * Closes the generic StoredEvent over a list of ints, as a serializable class.
 */
using Quillo.Engine.Content;

namespace Kerrow.Tools.Extensions;

[Serializable]
public sealed class BindableListIntEvent : StoredEvent<List<int>>;
