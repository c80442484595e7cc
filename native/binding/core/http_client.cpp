// See http_client.h.
#include "http_client.h"

#include <arpa/inet.h>
#include <cctype>
#include <cerrno>
#include <cstdlib>
#include <cstring>
#include <fcntl.h>
#include <netinet/in.h>
#include <poll.h>
#include <sys/socket.h>
#include <unistd.h>

namespace standin {
namespace http {
namespace {

// Closes the socket however the request ends.
struct Socket {
    int fd = -1;
    ~Socket() {
        if (fd >= 0) close(fd);
    }
};

Response failed(std::string why) {
    Response response;
    response.failure = std::move(why);
    return response;
}

// The port of "http://127.0.0.1:PORT/…", or 0 when the address names another host or no port.
int loopbackPort(const std::string& address) {
    for (const char* prefix : {"http://127.0.0.1:", "http://localhost:"}) {
        const std::size_t length = std::strlen(prefix);
        if (address.compare(0, length, prefix) != 0) continue;
        char* end = nullptr;
        const long port = std::strtol(address.c_str() + length, &end, 10);
        const bool framed = end != address.c_str() + length && (*end == '/' || *end == '\0');
        return framed && port > 0 && port < 65536 ? static_cast<int>(port) : 0;
    }
    return 0;
}

bool waitFor(int fd, short events, int milliseconds) {
    pollfd watched{fd, events, 0};
    int ready;
    do ready = poll(&watched, 1, milliseconds);
    while (ready < 0 && errno == EINTR);
    return ready > 0;
}

bool connectWithin(int fd, int port) {
    sockaddr_in to{};
    to.sin_family = AF_INET;
    to.sin_port = htons(static_cast<uint16_t>(port));
    to.sin_addr.s_addr = htonl(INADDR_LOOPBACK);
    fcntl(fd, F_SETFL, fcntl(fd, F_GETFL) | O_NONBLOCK);
    if (connect(fd, reinterpret_cast<sockaddr*>(&to), sizeof to) == 0) return true;
    if (errno != EINPROGRESS || !waitFor(fd, POLLOUT, kConnectMilliseconds)) return false;
    int error = 0;
    socklen_t size = sizeof error;
    return getsockopt(fd, SOL_SOCKET, SO_ERROR, &error, &size) == 0 && error == 0;
}

bool sendAll(int fd, const std::string& bytes) {
    for (std::size_t sent = 0; sent < bytes.size();) {
        if (!waitFor(fd, POLLOUT, kReadMilliseconds)) return false;
        const ssize_t wrote = ::send(fd, bytes.data() + sent, bytes.size() - sent, MSG_NOSIGNAL);
        if (wrote < 0 && (errno == EAGAIN || errno == EINTR)) continue;
        if (wrote <= 0) return false;
        sent += static_cast<std::size_t>(wrote);
    }
    return true;
}

// Reads until the peer closes (the request asked it to), within the bound; false on a stall or an error.
bool readAll(int fd, std::string& into) {
    char chunk[16 * 1024];
    for (;;) {
        if (!waitFor(fd, POLLIN, kReadMilliseconds)) return false;
        const ssize_t got = recv(fd, chunk, sizeof chunk, 0);
        if (got < 0 && (errno == EAGAIN || errno == EINTR)) continue;
        if (got < 0) return false;
        if (got == 0) return true;
        if (into.size() + static_cast<std::size_t>(got) > kMaxResponseBytes) return false;
        into.append(chunk, static_cast<std::size_t>(got));
    }
}

std::string requestText(const Request& request, int port) {
    const bool carriesBody = std::strcmp(request.method, "GET") != 0;
    std::string text = std::string(request.method) + " /" + request.path + " HTTP/1.1\r\nHost: 127.0.0.1:" +
                       std::to_string(port) + "\r\nConnection: close\r\n";
    if (!request.bearerToken.empty()) text += "Authorization: Bearer " + request.bearerToken + "\r\n";
    if (carriesBody)
        text += "Content-Type: " + std::string(request.contentType) + "\r\nContent-Length: " + std::to_string(request.body.size()) + "\r\n";
    return text + "\r\n" + (carriesBody ? request.body : std::string());
}

// The Content-Length of the head's headers, or -1 when there is none or it is no number.
long long contentLength(const std::string& head) {
    std::string lower = head;
    for (char& c : lower) c = static_cast<char>(std::tolower(static_cast<unsigned char>(c)));
    const std::size_t at = lower.find("\r\ncontent-length:");
    if (at == std::string::npos) return -1;
    char* end = nullptr;
    const long long length = std::strtoll(head.c_str() + at + 17, &end, 10);
    return end == head.c_str() + at + 17 || length < 0 ? -1 : length;
}

// The status of any answer; its body only when Content-Length frames it whole.
Response parse(const std::string& answer) {
    const std::size_t headEnd = answer.find("\r\n\r\n");
    if (answer.compare(0, 9, "HTTP/1.1 ") != 0 || headEnd == std::string::npos) return failed("the answer is no HTTP/1.1 response");
    Response response;
    response.status = std::atoi(answer.c_str() + 9);
    const long long length = contentLength(answer.substr(0, headEnd));
    const std::size_t bodyStart = headEnd + 4;
    if (length < 0 && answer.size() > bodyStart) response.failure = "the answer's body has no Content-Length";
    else if (length > 0 && answer.size() - bodyStart < static_cast<std::size_t>(length)) response.failure = "the answer's body ended before its Content-Length";
    else if (length > 0) response.body = answer.substr(bodyStart, static_cast<std::size_t>(length));
    return response;
}

}  // namespace

Response send(const std::string& platformAddress, const Request& request) {
    const int port = loopbackPort(platformAddress);
    if (port == 0) return failed("the platform address is not on loopback: " + platformAddress);
    Socket socket;
    socket.fd = ::socket(AF_INET, SOCK_STREAM | SOCK_CLOEXEC, 0);
    if (socket.fd < 0) return failed("no socket: " + std::string(std::strerror(errno)));
    if (!connectWithin(socket.fd, port)) return failed("no connection to " + platformAddress);
    if (!sendAll(socket.fd, requestText(request, port))) return failed("the request could not be sent");
    std::string answer;
    if (!readAll(socket.fd, answer)) return failed("the answer stalled, broke off or was too large");
    return parse(answer);
}

}  // namespace http
}  // namespace standin
