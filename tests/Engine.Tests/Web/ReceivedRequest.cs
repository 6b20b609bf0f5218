/*
 * Keeps what the loopback server read of one request, for tests to check afterwards.
 */
namespace Quillo.Engine.Tests.Web;

internal sealed record ReceivedRequest(string Method, string Path, string? ContentType, byte[] Body);
