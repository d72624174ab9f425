/*
 * How much the software GL driver bins for a frame, seen from outside the process.
 *
 * The driver keeps a frame's binned triangles, their per-tile commands and a copy of its fragment
 * state for every state change in blocks of 64 KiB taken from the C allocator, and frees all but the
 * first of a scene's blocks once the scene is drawn. The heap keeps the freed room, so neither the
 * working set nor mallinfo2 after a frame tells how big a frame's scene was. Preloaded, this counts
 * the live blocks of that size and prints, every half second, the lowest and highest count in that
 * time: highest minus lowest is the frame's scene in blocks (times 64 KiB).
 *
 *   gcc -O2 -shared -fPIC -pthread -o /tmp/driver_blocks.so bench/driver-blocks/driver_blocks.c
 *   LD_PRELOAD=/tmp/driver_blocks.so xvfb-run -a -s "-screen 0 1280x720x24 -noreset" \
 *     dotnet src/CityDrive/bin/Release/net10.0/CityDrive.dll --scene game --seed 7 \
 *     --input-script /tmp/empty.txt --frames 150 --screenshot /tmp/x.png --data-dir $(mktemp -d) \
 *     2>&1 | grep "driver blocks"
 *
 * Only the dotnet process reports (xvfb-run's shells and the X server inherit the preload too).
 * A still scene (the empty input script) draws the same frame over and over, so the figures are exact.
 */
#define _GNU_SOURCE
#include <malloc.h>
#include <pthread.h>
#include <stdatomic.h>
#include <stdio.h>
#include <stdlib.h>
#include <string.h>
#include <unistd.h>

extern void *__libc_malloc(size_t);
extern void __libc_free(void *);
extern void *__libc_calloc(size_t, size_t);
extern void *__libc_realloc(void *, size_t);

static atomic_long live, highest, lowest = 1L << 30;

/* The driver's block is 64 KiB plus its header; the allocator rounds the request up a little. */
static int is_block(void *p) { size_t n = malloc_usable_size(p); return n >= 65536 && n <= 65536 + 64; }

static void taken(void)
{
    long now = atomic_fetch_add(&live, 1) + 1;
    long seen = atomic_load(&highest);
    while (now > seen && !atomic_compare_exchange_weak(&highest, &seen, now)) { }
}

static void given_back(void)
{
    long now = atomic_fetch_sub(&live, 1) - 1;
    long seen = atomic_load(&lowest);
    while (now < seen && !atomic_compare_exchange_weak(&lowest, &seen, now)) { }
}

static void *report(void *unused)
{
    (void)unused;
    for (;;)
    {
        usleep(500000);
        long now = atomic_load(&live);
        long high = atomic_exchange(&highest, now), low = atomic_exchange(&lowest, now);
        struct mallinfo2 heap = mallinfo2();
        char line[160];
        int n = snprintf(line, sizeof line, "driver blocks: low %ld high %ld (scene %.1f MB); heap in use %zu MB, held %zu MB\n",
                         low, high, (high - low) / 16.0, heap.uordblks >> 20, heap.arena >> 20);
        if (write(2, line, n) < 0) return NULL;
    }
}

__attribute__((constructor)) static void start(void)
{
    char exe[256];
    ssize_t n = readlink("/proc/self/exe", exe, sizeof exe - 1);
    if (n <= 0) return;
    exe[n] = 0;
    if (!strstr(exe, "dotnet")) return;
    pthread_t thread;
    if (pthread_create(&thread, NULL, report, NULL) == 0) pthread_detach(thread);
}

void *malloc(size_t n) { void *p = __libc_malloc(n); if (p && is_block(p)) taken(); return p; }
void *calloc(size_t count, size_t size) { void *p = __libc_calloc(count, size); if (p && is_block(p)) taken(); return p; }
void free(void *p) { if (!p) return; if (is_block(p)) given_back(); __libc_free(p); }

void *realloc(void *p, size_t n)
{
    int was = p && is_block(p);
    void *q = __libc_realloc(p, n);
    /* A failed realloc leaves the old block in place. */
    if (!q) return NULL;
    if (was) given_back();
    if (is_block(q)) taken();
    return q;
}
