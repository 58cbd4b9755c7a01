using System.Globalization;

namespace Orvane.Kit.BaseKit.Network;

/// <summary>What went wrong with a request: the failure class, the HTTP code, and texts for people.</summary>
public readonly struct RequestError
{
    private readonly RequestErrorStatus errorStatus;

    /// <summary>The HTTP response code, 0 when there was none.</summary>
    public readonly long httpError;

    /// <summary>A human-readable description.</summary>
    public readonly string? detail;

    /// <summary>The response body, when there is one (null when the request kept no body).</summary>
    public readonly string? serverDetail;

    /// <summary>An error of the given class, code and texts.</summary>
    public RequestError(RequestErrorStatus errorStatus, long httpError, string? detail, string? serverDetail)
    {
        this.errorStatus = errorStatus;
        this.httpError = httpError;
        this.detail = detail;
        this.serverDetail = serverDetail;
    }

    /// <summary>The failure class.</summary>
    public RequestErrorStatus ErrorStatus => errorStatus;

    /// <summary>The error on four lines: status, HTTP code, detail and server detail.</summary>
    public override string ToString()
    {
        return "Request error :\nstatus : " + errorStatus.ToString()
            + "\nhttpError : " + httpError.ToString(CultureInfo.InvariantCulture)
            + "\ndetail : " + detail
            + "\nserver detail : " + serverDetail;
    }
}
