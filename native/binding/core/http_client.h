// A small HTTP/1.1 client for the one platform the engine knows, on loopback:
// one request per connection, bodies framed by Content-Length, bounded waits.
// It blocks, so only the platform worker (avatar_store.cpp) calls it, never the
// thread that runs the frame.
#pragma once
#include <string>

namespace standin {
namespace http {

struct Request {
    const char* method = "GET";
    std::string path;         // from the platform's root, without the leading '/': "avatar/suits"
    std::string bearerToken;  // sent as "Authorization: Bearer …" when not empty
    std::string body;         // sent with its Content-Length when the method carries one
    const char* contentType = "application/octet-stream";
};

struct Response {
    int status = 0;       // 0 when no answer came
    std::string body;
    std::string failure;  // why no answer or no whole body came; empty when one did
    bool ok() const { return status >= 200 && status < 300 && failure.empty(); }
};

// The platform address is "http://127.0.0.1:PORT/" (or "localhost"); any other
// host is refused without a connection, so the engine never talks off the machine.
Response send(const std::string& platformAddress, const Request& request);

// Connecting gives up after this long, and so does a read that hears nothing.
constexpr int kConnectMilliseconds = 2000;
constexpr int kReadMilliseconds = 5000;
// No answer of the platform's avatar store comes near this; a larger one is a failure.
constexpr std::size_t kMaxResponseBytes = std::size_t{4} << 20;

}  // namespace http
}  // namespace standin
