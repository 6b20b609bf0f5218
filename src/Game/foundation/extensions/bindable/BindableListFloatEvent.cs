/*
 * Closes StoredEvent over a list of floats; Kerrow.Tools.Extensions has a separate type of this
 * name.
 */
using Quillo.Engine.Content;

namespace Tolvar.Tools.Extensions;

[Serializable]
public sealed class BindableListFloatEvent : StoredEvent<List<float>>;
