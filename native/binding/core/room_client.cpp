// See room_client.h. The worker reads and checks frames; everything the worlds
// see, and every frame the engine sends, happens on the thread of the frame.
#include "room_client.h"

#include <arpa/inet.h>
#include <atomic>
#include <cerrno>
#include <chrono>
#include <cmath>
#include <condition_variable>
#include <cstring>
#include <memory>
#include <mutex>
#include <netinet/in.h>
#include <netinet/tcp.h>
#include <stdexcept>
#include <sys/socket.h>
#include <sys/time.h>
#include <thread>
#include <unistd.h>
#include <vector>

#include "bounded_log.h"
#include "console.h"

namespace standin {
namespace room {
namespace {

enum Kind : uint8_t { kHello = 1, kWelcome = 2, kRefused = 3, kJoined = 4, kLeft = 5, kMove = 6, kMoved = 7, kOutfit = 8, kLeave = 9 };

constexpr int kConnectAttempts = 5;
// How long a goodbye waits for the service to close its side; it closes at once on loopback.
constexpr int kGoodbyeMilliseconds = 1000;
constexpr int kRetryMilliseconds = 400;
constexpr std::size_t kMaxUnsentBytes = 64 * 1024;
constexpr std::size_t kKeptLogLines = 256;

// --- the wire ------------------------------------------------------------------------

// A frame's body, read field by field; reading past its end throws with what was short.
class Reader {
public:
    Reader(const uint8_t* bytes, std::size_t size) : _bytes(bytes), _size(size) {}

    uint8_t u8() { return *take(1); }
    uint16_t u16() {
        const uint8_t* b = take(2);
        return static_cast<uint16_t>(b[0] | b[1] << 8);
    }
    uint32_t u32() {
        const uint8_t* b = take(4);
        return static_cast<uint32_t>(b[0]) | static_cast<uint32_t>(b[1]) << 8 | static_cast<uint32_t>(b[2]) << 16 |
               static_cast<uint32_t>(b[3]) << 24;
    }
    float f32() {
        const uint32_t bits = u32();
        float value;
        std::memcpy(&value, &bits, sizeof value);
        return value;
    }
    std::string text() {
        const uint16_t length = u16();
        const uint8_t* b = take(length);
        return std::string(reinterpret_cast<const char*>(b), length);
    }
    void end() const {
        if (_at != _size) throw std::runtime_error(std::to_string(_size - _at) + " bytes after its end");
    }

private:
    const uint8_t* take(std::size_t count) {
        if (_size - _at < count) throw std::runtime_error("it ends " + std::to_string(count - (_size - _at)) + " bytes short");
        const uint8_t* at = _bytes + _at;
        _at += count;
        return at;
    }

    const uint8_t* _bytes;
    std::size_t _size;
    std::size_t _at = 0;
};

class Writer {
public:
    explicit Writer(Kind kind) {
        _bytes.assign(4, 0);
        u8(kind);
    }
    Writer& u8(uint8_t value) {
        _bytes.push_back(value);
        return *this;
    }
    Writer& u16(uint16_t value) { return u8(static_cast<uint8_t>(value)).u8(static_cast<uint8_t>(value >> 8)); }
    Writer& u32(uint32_t value) { return u16(static_cast<uint16_t>(value)).u16(static_cast<uint16_t>(value >> 16)); }
    Writer& f32(float value) {
        uint32_t bits;
        std::memcpy(&bits, &value, sizeof bits);
        return u32(bits);
    }
    Writer& text(const std::string& value) {
        const std::size_t length = value.size() < 0xFFFF ? value.size() : 0xFFFF;
        u16(static_cast<uint16_t>(length));
        _bytes.insert(_bytes.end(), value.begin(), value.begin() + static_cast<std::ptrdiff_t>(length));
        return *this;
    }
    // The frame with its length in front.
    const std::vector<uint8_t>& finish() {
        const uint32_t length = static_cast<uint32_t>(_bytes.size() - 4);
        for (int i = 0; i < 4; ++i) _bytes[static_cast<std::size_t>(i)] = static_cast<uint8_t>(length >> (8 * i));
        return _bytes;
    }

private:
    std::vector<uint8_t> _bytes;
};

bool within(float value, float bound) { return std::isfinite(value) && std::fabs(value) <= bound; }

// What one frame of the service said, checked.
struct Heard {
    Kind kind = kWelcome;
    Member member;    // kWelcome (its id), kJoined, kOutfit (id and outfit), kLeft (id)
    Move move;        // kMoved
    uint16_t rate = 0;  // kWelcome
    std::string why;  // kRefused
};

Move readMove(Reader& r) {
    Move m;
    m.member = r.u32();
    m.x = r.f32(), m.y = r.f32(), m.z = r.f32();
    m.yawDegrees = r.f32();
    m.vx = r.f32(), m.vy = r.f32(), m.vz = r.f32();
    const uint8_t motion = r.u8();
    r.end();
    if (!within(m.x, kMaxCoordinate) || !within(m.y, kMaxCoordinate) || !within(m.z, kMaxCoordinate))
        throw std::runtime_error("a position outside ±100000 on some axis, or not a number");
    if (!within(m.vx, kMaxSpeed) || !within(m.vy, kMaxSpeed) || !within(m.vz, kMaxSpeed))
        throw std::runtime_error("a velocity outside ±1000 on some axis, or not a number");
    if (!std::isfinite(m.yawDegrees)) throw std::runtime_error("a heading that is not a number");
    if (motion > static_cast<uint8_t>(Motion::kJump)) throw std::runtime_error("a motion of " + std::to_string(motion));
    m.motion = static_cast<Motion>(motion);
    return m;
}

// Throws std::runtime_error naming what is wrong with the frame.
Heard parse(const std::vector<uint8_t>& body, bool welcomed) {
    Reader r(body.data(), body.size());
    Heard h;
    h.kind = static_cast<Kind>(r.u8());
    if (!welcomed && h.kind != kWelcome && h.kind != kRefused)
        throw std::runtime_error("a frame of kind " + std::to_string(h.kind) + " before the welcome");
    switch (h.kind) {
        case kWelcome:
            if (welcomed) throw std::runtime_error("a second welcome");
            h.member.id = r.u32();
            h.rate = r.u16();
            if (h.member.id == 0 || h.rate == 0) throw std::runtime_error("a welcome with member id 0 or a move rate of 0");
            break;
        case kRefused:
            h.why = r.text();
            break;
        case kJoined:
            h.member.id = r.u32();
            h.member.userId = r.text();
            h.member.nickname = r.text();
            h.member.outfit = r.text();
            break;
        case kLeft:
            h.member.id = r.u32();
            r.u8();
            break;
        case kMoved:
            h.move = readMove(r);
            return h;
        case kOutfit:
            h.member.id = r.u32();
            h.member.outfit = r.text();
            break;
        default:
            throw std::runtime_error("a frame of kind " + std::to_string(h.kind));
    }
    r.end();
    return h;
}

// --- the connection --------------------------------------------------------------------

struct Target {
    std::string address;
    int port = 0;
    std::string hello;  // the hello frame, made on the frame's thread
};

// One connection and its worker. The worker connects (retrying a few times: a
// room may not be listening yet), sends the hello and reads; the frame's thread
// takes what it read and sends moves. Stopping wakes the worker and joins it.
class Session {
public:
    explicit Session(Target target) : _target(std::move(target)) {
        _thread = std::thread([this] { run(); });
    }

    ~Session() { stop(); }

    void stop() {
        {
            std::lock_guard<std::mutex> lock(_mutex);
            _stopping = true;
            _wake.notify_all();
        }
        const int fd = _fd.load();
        if (fd >= 0) shutdown(fd, SHUT_RDWR);
        if (_thread.joinable()) _thread.join();
        if (_fd.load() >= 0) close(_fd.exchange(-1));
    }

    // What was heard since the last take, and why the worker ended (empty while it runs).
    void take(std::vector<Heard>& into, std::string& ended) {
        std::lock_guard<std::mutex> lock(_mutex);
        into.swap(_heard);
        _heard.clear();
        ended = _ended;
    }

    // Queues the frame and sends what the socket takes without waiting; false
    // when the connection broke or the service has stopped taking frames.
    bool send(const std::vector<uint8_t>& frame) {
        _unsent.insert(_unsent.end(), frame.begin(), frame.end());
        while (!_unsent.empty()) {
            const ssize_t sent = ::send(_fd.load(), _unsent.data(), _unsent.size(), MSG_DONTWAIT | MSG_NOSIGNAL);
            if (sent < 0 && errno == EINTR) continue;
            if (sent < 0 && (errno == EAGAIN || errno == EWOULDBLOCK)) break;
            if (sent <= 0) return false;
            _unsent.erase(_unsent.begin(), _unsent.begin() + sent);
        }
        return _unsent.size() <= kMaxUnsentBytes;
    }

    // Says goodbye so that the service hears it: the frame and whatever still waited go out whole, the sending
    // side is closed, and the service's own close is awaited for a moment. Closing the socket with the service's
    // frames unread would reset the connection, and a reset can throw away the goodbye before it is read.
    void goodbye(const std::vector<uint8_t>& bye) {
        _unsent.insert(_unsent.end(), bye.begin(), bye.end());
        const std::string bytes(_unsent.begin(), _unsent.end());
        _unsent.clear();
        // Before the hello has gone out the service knows nothing to say goodbye to; after it, the goodbye counts
        // even ahead of the welcome, which the service sends before it reads on.
        const int fd = _fd.load();
        if (fd < 0 || !_helloSent.load()) return;
        // A service that takes nothing more holds the goodbye back no longer than the wait for its close.
        const timeval bound{kGoodbyeMilliseconds / 1000, (kGoodbyeMilliseconds % 1000) * 1000};
        setsockopt(fd, SOL_SOCKET, SO_SNDTIMEO, &bound, sizeof bound);
        if (!sendAll(bytes)) return;
        shutdown(fd, SHUT_WR);
        std::unique_lock<std::mutex> lock(_mutex);
        _wake.wait_for(lock, std::chrono::milliseconds(kGoodbyeMilliseconds), [this] { return !_ended.empty(); });
    }

private:
    void run() {
        if (!connectWithRetries()) return;
        try {
            for (bool welcomed = false;;) {
                std::vector<uint8_t> body;
                if (!readFrame(body)) return;
                Heard heard = parse(body, welcomed);
                welcomed = welcomed || heard.kind == kWelcome;
                if (heard.kind == kRefused) {
                    end("the room refused the join: " + heard.why);
                    return;
                }
                if (!push(std::move(heard))) return;
            }
        } catch (const std::runtime_error& wrong) {
            end(std::string("a malformed frame from the room: ") + wrong.what() + "; the connection is dropped");
        }
    }

    bool connectWithRetries() {
        sockaddr_in to{};
        to.sin_family = AF_INET;
        to.sin_port = htons(static_cast<uint16_t>(_target.port));
        inet_pton(AF_INET, _target.address.c_str(), &to.sin_addr);
        std::string failure;
        for (int attempt = 0; attempt < kConnectAttempts; ++attempt) {
            if (attempt > 0 && !pause()) return false;
            const int fd = socket(AF_INET, SOCK_STREAM | SOCK_CLOEXEC, 0);
            if (fd < 0) return end(std::string("no socket for the room: ") + std::strerror(errno));
            if (connect(fd, reinterpret_cast<sockaddr*>(&to), sizeof to) == 0) {
                const int on = 1;
                setsockopt(fd, IPPROTO_TCP, TCP_NODELAY, &on, sizeof on);
                _fd.store(fd);
                if (stopping()) return false;  // a stop that came during the connect finds the socket only now
                if (!sendAll(_target.hello)) return end("the room closed before the hello went");
                _helloSent.store(true);
                return true;
            }
            failure = std::strerror(errno);
            close(fd);
        }
        return end("cannot reach the room at " + _target.address + ":" + std::to_string(_target.port) + " (" + failure + ")");
    }

    bool pause() {
        std::unique_lock<std::mutex> lock(_mutex);
        return !_wake.wait_for(lock, std::chrono::milliseconds(kRetryMilliseconds), [this] { return _stopping; });
    }

    bool stopping() {
        std::lock_guard<std::mutex> lock(_mutex);
        return _stopping;
    }

    bool sendAll(const std::string& bytes) {
        for (std::size_t at = 0; at < bytes.size();) {
            const ssize_t sent = ::send(_fd.load(), bytes.data() + at, bytes.size() - at, MSG_NOSIGNAL);
            if (sent < 0 && errno == EINTR) continue;
            if (sent <= 0) return false;
            at += static_cast<std::size_t>(sent);
        }
        return true;
    }

    // False when the connection ended (told to the frame as the reason) between frames.
    bool readFrame(std::vector<uint8_t>& body) {
        uint8_t length[4];
        const int head = readExactly(length, 4);
        if (head == 0) return end(stopping() ? std::string() : "the room closed the connection");
        if (head < 0) return end(stopping() ? std::string() : std::string("the room connection broke: ") + std::strerror(errno));
        const uint32_t size = static_cast<uint32_t>(length[0]) | static_cast<uint32_t>(length[1]) << 8 |
                              static_cast<uint32_t>(length[2]) << 16 | static_cast<uint32_t>(length[3]) << 24;
        if (size < 1 || size > kMaxFrameBytes)
            throw std::runtime_error("a frame of " + std::to_string(size) + " bytes: frames hold 1 to " + std::to_string(kMaxFrameBytes));
        body.resize(size);
        if (readExactly(body.data(), size) <= 0) throw std::runtime_error("the connection ended inside a frame");
        return true;
    }

    // 1 when all came, 0 at the end of the stream before any byte, -1 on an error or an end inside.
    int readExactly(uint8_t* into, std::size_t count) {
        for (std::size_t at = 0; at < count;) {
            const ssize_t got = recv(_fd.load(), into + at, count - at, 0);
            if (got < 0 && errno == EINTR) continue;
            if (got == 0 && at == 0) return 0;
            if (got <= 0) return -1;
            at += static_cast<std::size_t>(got);
        }
        return 1;
    }

    bool push(Heard heard) {
        std::lock_guard<std::mutex> lock(_mutex);
        if (_heard.size() >= kMaxWaitingFrames) {
            _ended = "more than " + std::to_string(kMaxWaitingFrames) + " room frames waiting for the engine; the connection is dropped";
            return false;
        }
        _heard.push_back(std::move(heard));
        return true;
    }

    // Always false, so a failing step can end the worker in one return. An empty reason is a stop asked for.
    bool end(std::string why) {
        std::lock_guard<std::mutex> lock(_mutex);
        _ended = why.empty() ? "stopped" : std::move(why);
        _wake.notify_all();
        const int fd = _fd.load();
        if (fd >= 0) shutdown(fd, SHUT_RDWR);
        return false;
    }

    Target _target;
    std::atomic<int> _fd{-1};
    std::atomic<bool> _helloSent{false};
    std::mutex _mutex;
    std::condition_variable _wake;
    bool _stopping = false;
    std::vector<Heard> _heard;
    std::string _ended;
    std::vector<uint8_t> _unsent;  // the frame's thread's alone
    std::thread _thread;
};

// --- the frame's side ----------------------------------------------------------------------

struct Client {
    RoomEvents* events = nullptr;
    std::unique_ptr<Session> session;
    bool welcomed = false;
    uint32_t own = 0;
    std::chrono::milliseconds moveInterval{kMoveIntervalMilliseconds};
    std::chrono::steady_clock::time_point lastMove{};
    std::vector<Heard> taken;
    BoundedLog<std::string> log{kKeptLogLines};
};

Client& client() {
    static auto* instance = new Client();
    return *instance;
}

void note(const char* level, const std::string& line) {
    client().log.add().assign(line);
    console::log(level, "Room: " + line + "\n");
}

// Ends the connection and tells the worlds; the reason goes to the log.
void closeRoom(const char* level, const std::string& why) {
    Client& c = client();
    if (c.session == nullptr) return;
    c.session.reset();
    c.welcomed = false;
    c.own = 0;
    note(level, why);
    if (c.events != nullptr) c.events->roomClosed();
}

void hear(const Heard& h) {
    Client& c = client();
    if (h.kind == kWelcome) {
        c.welcomed = true;
        c.own = h.member.id;
        c.moveInterval = std::max(std::chrono::milliseconds(kMoveIntervalMilliseconds), std::chrono::milliseconds(1000 / h.rate + 1));
        note("Print", "joined as member " + std::to_string(c.own));
        if (c.events != nullptr) c.events->welcomed(c.own);
        return;
    }
    if (c.events == nullptr) return;
    if (h.kind == kJoined && h.member.id != c.own) c.events->memberJoined(h.member);
    if (h.kind == kMoved && h.move.member != c.own) c.events->memberMoved(h.move);
    if (h.kind == kOutfit) c.events->memberDressed(h.member.id, h.member.outfit);
    if (h.kind == kLeft) c.events->memberLeft(h.member.id);
}

void sendOwnMove() {
    Client& c = client();
    const auto now = std::chrono::steady_clock::now();
    if (!c.welcomed || c.events == nullptr || now - c.lastMove < c.moveInterval) return;
    Move m;
    if (!c.events->ownMove(m)) return;
    c.lastMove = now;
    Writer frame(kMove);
    frame.u32(c.own).f32(m.x).f32(m.y).f32(m.z).f32(m.yawDegrees).f32(m.vx).f32(m.vy).f32(m.vz).u8(static_cast<uint8_t>(m.motion));
    if (!c.session->send(frame.finish())) closeRoom("Error", "the room stopped taking the engine's moves; the connection is dropped");
}

bool loopback(const std::string& address) { return address == "127.0.0.1" || address == "localhost"; }

}  // namespace

void setEvents(RoomEvents* events) { client().events = events; }

void join(const std::string& address, int port, const std::string& userId, const std::string& roomId, const std::string& gameId,
          const std::string& token) {
    leave();
    if (!loopback(address) || port <= 0 || port > 65535) {
        note("Error", "not joining room " + roomId + " at " + address + ":" + std::to_string(port) + ": the engine joins rooms on the loopback only");
        return;
    }
    Writer hello(kHello);
    const auto& bytes = hello.u16(kProtocolVersion).text(userId).text(roomId).text(gameId).text(token).finish();
    Client& c = client();
    c.session = std::make_unique<Session>(Target{"127.0.0.1", port, std::string(bytes.begin(), bytes.end())});
    c.lastMove = {};
}

void leave() {
    Client& c = client();
    if (c.session == nullptr) return;
    // A player who quits before the frame has taken the welcome still leaves the game, not just the connection.
    Writer bye(kLeave);
    c.session->goodbye(bye.finish());
    closeRoom("Print", "left the room");
}

void update() {
    Client& c = client();
    if (c.session != nullptr) {
        std::string ended;
        c.session->take(c.taken, ended);
        for (const Heard& h : c.taken) hear(h);
        c.taken.clear();
        if (!ended.empty()) closeRoom("Error", ended);
    }
    if (c.session != nullptr) sendOwnMove();
    if (c.events != nullptr) c.events->afterFrame();
}

std::string logText() { return joined(client().log, '\n'); }

bool connected() { return client().session != nullptr && client().welcomed; }

uint32_t ownMember() { return client().own; }

void reset() {
    leave();
    client().log.clear();
}

}  // namespace room
}  // namespace standin
