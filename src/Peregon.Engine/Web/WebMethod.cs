/*
 * HttpWebTransport sends Post as POST and any other value as GET.
 */
namespace Peregon.Engine;

public enum WebMethod { Get, Post }
