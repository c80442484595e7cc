// The sent log's ring of bytes: see sent_log.h.
#include "sent_log.h"

#include <algorithm>
#include <cstdio>
#include <cstring>

namespace standin {
namespace host {

namespace {

constexpr char kSeparator = '\x1f';

// Shortest round-trip form for any float the client sends, and for its ints.
std::size_t format(double value, char (&digits)[32]) {
    return static_cast<std::size_t>(std::snprintf(digits, sizeof digits, "%.9g", value));
}

}  // namespace

SentLog& SentLog::begin(const char* name) {
    _current = &_entries.add();
    *_current = Entry{_end, 0, 0};
    appendText(name, std::strlen(name));
    return *this;
}

SentLog& SentLog::text(const char* value) {
    formatIntegers();
    const char* shown = value == nullptr ? "(null)" : value;
    appendText(&kSeparator, 1);
    appendText(shown, std::strlen(shown));
    return *this;
}

SentLog& SentLog::number(double value) {
    formatIntegers();
    appendNumber(value);
    return *this;
}

SentLog& SentLog::integers(const int* values, int count) {
    if (values == nullptr || count <= 0) return *this;
    const std::size_t fitting = room(static_cast<std::size_t>(count) * sizeof(int)) / sizeof(int);
    put(values, fitting * sizeof(int));
    _current->intCount += fitting;
    return *this;
}

std::string SentLog::all() const {
    std::string log;
    _entries.forEach([this, &log](const Entry& entry) {
        if (!log.empty()) log += '\n';
        const std::size_t textStart = log.size();
        log.resize(textStart + entry.textBytes);
        get(entry.start, &log[textStart], entry.textBytes);
        for (std::size_t i = 0; i < entry.intCount; ++i) {
            int value = 0;
            get(entry.start + entry.textBytes + i * sizeof(int), &value, sizeof value);
            char digits[32];
            log += kSeparator;
            log.append(digits, format(value, digits));
        }
    });
    return log;
}

void SentLog::clear() {
    _entries.clear();
    _current = nullptr;
}

void SentLog::appendText(const char* text, std::size_t size) {
    const std::size_t fitting = room(size);
    put(text, fitting);
    _current->textBytes += fitting;
}

void SentLog::appendNumber(double value) {
    char digits[32];
    const std::size_t length = format(value, digits);
    appendText(&kSeparator, 1);
    appendText(digits, length);
}

std::size_t SentLog::room(std::size_t wanted) {
    // The newest entry is the current one, which is never dropped for its own bytes.
    while (_entries.size() > 1 && _end + wanted - _entries.oldest().start > kBytes) _entries.dropOldest();
    const std::uint64_t used = _end - _entries.oldest().start;
    return static_cast<std::size_t>(std::min<std::uint64_t>(wanted, kBytes - used));
}

void SentLog::put(const void* bytes, std::size_t size) {
    const std::size_t at = static_cast<std::size_t>(_end % kBytes);
    const std::size_t first = std::min(size, kBytes - at);
    std::memcpy(_bytes.data() + at, bytes, first);
    std::memcpy(_bytes.data(), static_cast<const char*>(bytes) + first, size - first);
    _end += size;
}

void SentLog::get(std::uint64_t at, void* out, std::size_t size) const {
    const std::size_t from = static_cast<std::size_t>(at % kBytes);
    const std::size_t first = std::min(size, kBytes - from);
    std::memcpy(out, _bytes.data() + from, first);
    std::memcpy(static_cast<char*>(out) + first, _bytes.data(), size - first);
}

// An argument after the ints: they become text in their place, so the entry stays in order.
void SentLog::formatIntegers() {
    if (_current->intCount == 0) return;
    _pending.resize(_current->intCount);
    const std::uint64_t intsStart = _current->start + _current->textBytes;
    get(intsStart, _pending.data(), _pending.size() * sizeof(int));
    _end = intsStart;
    _current->intCount = 0;
    for (int value : _pending) appendNumber(value);
}

}  // namespace host
}  // namespace standin
