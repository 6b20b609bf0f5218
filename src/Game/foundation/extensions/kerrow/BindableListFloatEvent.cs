/*
 * Closes StoredEvent over a list of floats, distinct from its namesake in Tolvar.Tools.Extensions.
 */
using Quillo.Engine.Content;

namespace Kerrow.Tools.Extensions;

[Serializable]
public sealed class BindableListFloatEvent : StoredEvent<List<float>>;
