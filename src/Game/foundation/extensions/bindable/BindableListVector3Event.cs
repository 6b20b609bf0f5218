/*
 * Closes the generic StoredEvent over a list of Vector3, as a serializable class.
 */
using System.Numerics;
using Quillo.Engine.Content;

namespace Tolvar.Tools.Extensions;

[Serializable]
public sealed class BindableListVector3Event : StoredEvent<List<Vector3>>;
