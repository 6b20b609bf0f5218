/*
 * Closes StoredEvent over a list of Vector2; Kerrow.Tools.Extensions has a separate type of this
 * name.
 */
using System.Numerics;
using Quillo.Engine.Content;

namespace Tolvar.Tools.Extensions;

[Serializable]
public sealed class BindableListVector2Event : StoredEvent<List<Vector2>>;
