/*
 * Closes StoredEvent over a list of Vector2, distinct from its namesake in
 * Tolvar.Tools.Extensions.
 */
using System.Numerics;
using Quillo.Engine.Content;

namespace Kerrow.Tools.Extensions;

[Serializable]
public sealed class BindableListVector2Event : StoredEvent<List<Vector2>>;
