// What the client sent, in order, for the tests to read back. One entry per
// call: the entry's name, then its arguments as text (numbers in shortest
// round-trip form, a null string as "(null)"), separated by '\x1f'; entries
// separated by '\n'. Only the newest entries are kept.
//
// The entries share one block of bytes made with the log, used as a ring: a new
// entry's bytes push out the oldest entries, like a new entry beyond the entry
// limit does. Entries of any size can come and go in any order and the log's
// memory stays what it was made with; slots of their own would each keep the
// room of the largest entry they ever held (the client's key states, a few KB
// every frame), and a long run would grow with them.
#pragma once
#include <cstddef>
#include <cstdint>
#include <string>
#include <vector>

#include "bounded_log.h"

namespace standin {
namespace host {

class SentLog {
public:
    // With the client's key states in every frame, some thousand frames' calls.
    static constexpr std::size_t kBytes = std::size_t{4} << 20;
    static constexpr std::size_t kEntries = 8192;

    SentLog() : _bytes(kBytes) {}

    SentLog& begin(const char* name);
    SentLog& text(const char* value);
    SentLog& number(double value);
    // A null array adds nothing. Kept as sent and formatted only when the log is
    // read: the client sends its key states every frame and nobody reads most of them.
    SentLog& integers(const int* values, int count);
    // An entry larger than the whole log keeps what fitted of its beginning.
    std::string all() const;
    long long dropped() const { return _entries.dropped(); }
    void clear();

private:
    struct Entry {
        std::uint64_t start = 0;   // where its bytes begin, counted over the log's life like _end
        std::size_t textBytes = 0; // the name and the arguments formatted so far
        std::size_t intCount = 0;  // then this many ints as sent, not yet formatted
    };

    void appendText(const char* text, std::size_t size);
    void appendNumber(double value);
    // Makes room for `wanted` more bytes of the newest entry by dropping the oldest
    // ones; answers how many of them fit.
    std::size_t room(std::size_t wanted);
    void put(const void* bytes, std::size_t size);
    void get(std::uint64_t at, void* out, std::size_t size) const;
    void formatIntegers();

    std::vector<char> _bytes;
    BoundedLog<Entry> _entries{kEntries};
    Entry* _current = nullptr;
    std::uint64_t _end = 0;     // where the next byte goes; its place in _bytes is this modulo kBytes
    std::vector<int> _pending;  // ints being formatted because an argument follows them
};

}  // namespace host
}  // namespace standin
