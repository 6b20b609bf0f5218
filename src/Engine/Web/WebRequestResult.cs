namespace Quillo.Engine.Web;

public enum WebRequestResult
{
    Success,

    // No answer: the host could not be resolved or reached, or the connection broke.
    ConnectionError,

    // The server answered with an error status (400 or more); its body is kept.
    ProtocolError,

    TimedOut,

    // The answer came but could not be written to the requested file.
    FileError,

    // The answer was larger than the request's size limit; nothing of it is kept.
    TooLarge,
}
