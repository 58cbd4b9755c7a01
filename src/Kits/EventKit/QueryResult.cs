using Orvane.Kit.BaseKit.Network;

namespace Orvane.Kit.EventKit;

/// <summary>The outcome of an event query: the response text on success, the error text on failure.</summary>
public sealed class QueryResult
{
    /// <summary>An outcome; <paramref name="resultString"/> goes to <see cref="ResponseString"/> on success, else to <see cref="ErrorString"/>.</summary>
    public QueryResult(bool isSuccess, string? resultString)
        : this(isSuccess, resultString, 0, isSuccess ? RequestErrorStatus.None : RequestErrorStatus.NetworkError)
    {
    }

    /// <summary>An outcome with the response code and the request's failure class.</summary>
    public QueryResult(bool isSuccess, string? resultString, long responseCode, RequestErrorStatus status)
    {
        IsSuccess = isSuccess;
        if (isSuccess)
        {
            ResponseString = resultString;
        }
        else
        {
            ErrorString = resultString;
        }
        ResponseCode = responseCode;
        Status = status;
    }

    /// <summary>The response body as text; set only on success.</summary>
    public string? ResponseString { get; }

    /// <summary>The request's error description; set only on failure.</summary>
    public string? ErrorString { get; }

    /// <summary>True when the post got through.</summary>
    public bool IsSuccess { get; }

    /// <summary>The HTTP status of the answer, 0 when none came.</summary>
    public long ResponseCode { get; }

    /// <summary>Why the request ended: <see cref="RequestErrorStatus.None"/> when it got an answer in time.</summary>
    public RequestErrorStatus Status { get; }
}
