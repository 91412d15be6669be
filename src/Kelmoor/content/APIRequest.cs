/*
 * Carries the method, address, callback, optional data lists and timeout flag of one request. The
 * constructor stores its arguments unchecked, and the fields stay writable afterwards, so a change
 * made while the request waits alters that same object.
 */
namespace Kelmoor;

/// <summary>One request waiting in the request queue.</summary>
public class APIRequest
{
    public METHOD RequestMethod;
    public string URL;
    public KVPList<string, string>? data;
    public KVPList<string, byte[]>? rawdata;
    public Action<string> OnServiceCallBack;
    public bool withTimeOut;

    public APIRequest(METHOD requestMethod, string requestURL, Action<string> requestCallBack,
        KVPList<string, string>? requestData = null, KVPList<string, byte[]>? requestRawdata = null, bool requestwithTimeOut = false)
    {
        RequestMethod = requestMethod;
        URL = requestURL;
        OnServiceCallBack = requestCallBack;
        data = requestData;
        rawdata = requestRawdata;
        withTimeOut = requestwithTimeOut;
    }
}
